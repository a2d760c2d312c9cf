namespace Plankway.TuningStore;

/// <summary>What a document may be called: it ends up in URIs and log lines, so nothing that needs escaping.</summary>
public static class DocumentNames
{
    public const int MaxLength = 64;

    public const string Rule = "document names are 1 to 64 characters of A-Z, a-z, 0-9, '_' and '-'";

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength)
        {
            return false;
        }
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-'))
            {
                return false;
            }
        }
        return true;
    }
}
