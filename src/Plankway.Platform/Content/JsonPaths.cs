/*
 * Paths grow from Root by one key or array index per call, each call returning a new string.
 */
using System.Globalization;

namespace Plankway.Platform.Content;

/// <summary>Builds the JSON paths that error messages point with.</summary>
internal static class JsonPaths
{
    public const string Root = "$";

    /// <summary>
    /// Backslashes are doubled before quotes are escaped, otherwise the backslash added for a quote
    /// would be doubled too: it's under $ gives $['it\'s'].
    /// </summary>
    public static string Key(string parent, string key) =>
        IsPlain(key) ? parent + "." + key : parent + "['" + key.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal) + "']";

    public static string Index(string parent, int index) => parent + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    private static bool IsPlain(string key)
    {
        // An empty key or one such as 2nd is written in brackets.
        if (key.Length == 0 || char.IsAsciiDigit(key[0]))
        {
            return false;
        }
        foreach (var c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }
        return true;
    }
}
