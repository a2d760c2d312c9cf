namespace Plankway.Desktop.CommandLine;

/// <summary>
/// Finds the game's content/ folder: the one given, or the nearest one found walking up from the
/// executable's folder and then from the working folder. The build output never holds a copy, so a
/// run from bin/ and a run from the repo both read the files that are edited.
/// </summary>
internal static class ContentFolder
{
    public const string FolderName = "content";

    /// <summary>The absolute content folder, or null with the reason when there is none.</summary>
    public static string? Resolve(string? explicitFolder, IEnumerable<string> startFolders, out string? problem)
    {
        problem = null;
        if (!string.IsNullOrWhiteSpace(explicitFolder))
        {
            var full = Path.GetFullPath(explicitFolder);
            if (Directory.Exists(full))
            {
                return full;
            }
            problem = $"the content folder {full} does not exist";
            return null;
        }
        foreach (var start in startFolders)
        {
            var found = FindUpwards(start);
            if (found is not null)
            {
                return found;
            }
        }
        problem = $"no {FolderName}/ folder above the program or the working folder; pass --content DIR";
        return null;
    }

    public static string? Resolve(string? explicitFolder, out string? problem) =>
        Resolve(explicitFolder, [AppContext.BaseDirectory, Directory.GetCurrentDirectory()], out problem);

    private static string? FindUpwards(string start)
    {
        if (string.IsNullOrEmpty(start))
        {
            return null;
        }
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
