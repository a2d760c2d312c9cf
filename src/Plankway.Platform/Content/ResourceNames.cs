namespace Plankway.Platform.Content;

/// <summary>
/// Resource names are relative, '/'-separated paths without extension ("Levels/Level_7").
/// Anything that could reach outside the content folder is refused before the disk is touched.
/// </summary>
internal static class ResourceNames
{
    public const string TemplateExtension = ".json";

    /// <summary>Null when the name is fine, else why not.</summary>
    public static string? Check(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "the resource name is empty";
        }
        if (name.Contains('\\'))
        {
            return $"resource name '{name}' has a backslash; parts are separated by '/'";
        }
        if (name[0] == '/' || Path.IsPathRooted(name) || name.Contains(':'))
        {
            return $"resource name '{name}' is not relative to the content folder";
        }
        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return $"resource name '{name}' has a control character";
            }
        }
        foreach (var part in name.Split('/'))
        {
            if (part == "..")
            {
                return $"resource name '{name}' leaves the content folder";
            }
            if (part.Length == 0 || part == ".")
            {
                return $"resource name '{name}' has an empty part";
            }
        }
        return null;
    }

    /// <summary>Null when the extension is fine ("txt" or ".txt"), else why not.</summary>
    public static string? CheckExtension(string? extension)
    {
        if (string.IsNullOrEmpty(extension))
        {
            return null;
        }
        if (extension.Contains('/') || extension.Contains('\\') || extension.Contains("..", StringComparison.Ordinal) || extension.Contains(':'))
        {
            return $"extension '{extension}' is not a plain file extension";
        }
        return null;
    }

    public static string NormalizeExtension(string? extension) =>
        string.IsNullOrEmpty(extension) ? "" : extension[0] == '.' ? extension : "." + extension;

    public static string FullPath(string root, string relativeFile) =>
        Path.Combine(root, relativeFile.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>The last part of a name ("Levels/Level_7" → "Level_7"), the default name of its root object.</summary>
    public static string LastPart(string name)
    {
        var slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }
}
