using System.CommandLine.Parsing;
using System.Globalization;

namespace Plankway.Desktop.CommandLine;

/// <summary>
/// Readers for option values that say what was expected in plain words: the library's own message
/// names the .NET type ("System.Nullable`1[System.Int32]"), which tells a player nothing.
/// </summary>
internal static class OptionValues
{
    public static int WholeNumber(ArgumentResult result) => ReadWholeNumber(result) ?? 0;

    public static int? OptionalWholeNumber(ArgumentResult result) => ReadWholeNumber(result);

    public static double Number(ArgumentResult result)
    {
        var text = Text(result);
        if (text is not null && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
        {
            return value;
        }
        result.AddError($"{Name(result)} takes a number, like 2.5; '{text}' is not one");
        return 0;
    }

    public static T? Choice<T>(ArgumentResult result, string expected) where T : struct, Enum
    {
        var text = Text(result);
        // Names only: a bare number would pick whatever member happens to have that value.
        if (!string.IsNullOrEmpty(text) && char.IsAsciiLetter(text[0]) && Enum.TryParse<T>(text, ignoreCase: true, out var value) && Enum.IsDefined(value))
        {
            return value;
        }
        result.AddError($"{Name(result)} takes {expected}; '{text}' is not one");
        return null;
    }

    private static int? ReadWholeNumber(ArgumentResult result)
    {
        var text = Text(result);
        if (text is not null && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        result.AddError($"{Name(result)} takes a whole number, like 13; '{text}' is not one");
        return null;
    }

    private static string? Text(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : null;

    private static string Name(ArgumentResult result) => result.Parent is OptionResult option ? option.Option.Name : result.Argument.Name;
}
