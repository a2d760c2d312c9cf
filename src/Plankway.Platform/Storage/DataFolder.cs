namespace Plankway.Platform.Storage;

/// <summary>
/// The folder where the game keeps what must survive a restart. Every file is named relative
/// to it, and a name can never reach outside it: names may come from data, and data must not
/// be able to overwrite the player's other files.
/// </summary>
public sealed class DataFolder
{
    const string AppFolderName = "plankway";

    // The folder with a trailing separator, so "plankway-other" never passes as inside "plankway".
    readonly string _prefix;

    public DataFolder(string? overridePath)
    {
        var path = string.IsNullOrWhiteSpace(overridePath) ? DefaultPath() : overridePath;
        Path = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(path));
        _prefix = System.IO.Path.EndsInDirectorySeparator(Path) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
    }

    /// <summary>The absolute folder path. The folder itself is only created by the first write.</summary>
    public string Path { get; }

    /// <summary>$XDG_DATA_HOME/plankway, or ~/.local/share/plankway when that is unset.</summary>
    public static string DefaultPath() => ResolveDefault(Environment.GetEnvironmentVariable);

    internal static string ResolveDefault(Func<string, string?> environment)
    {
        var dataHome = environment("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored, not resolved against the working folder.
        if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathFullyQualified(dataHome))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }
            dataHome = System.IO.Path.Combine(home, ".local", "share");
        }
        return System.IO.Path.Combine(dataHome, AppFolderName);
    }

    /// <summary>The absolute path of a file in the folder; throws ArgumentException for a name that would leave it.</summary>
    public string FullPath(string relativeName)
    {
        ArgumentNullException.ThrowIfNull(relativeName);
        var reason =
            string.IsNullOrWhiteSpace(relativeName) ? "it is empty" :
            relativeName.Contains('\0') ? "it contains a NUL character" :
            System.IO.Path.IsPathRooted(relativeName) ? "it is an absolute path" :
            HasParentSegment(relativeName) ? "it contains '..'" :
            null;
        if (reason is null)
        {
            var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, relativeName));
            var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            if (full.Length > _prefix.Length && full.StartsWith(_prefix, comparison))
            {
                return full;
            }
            reason = "it does not name a file inside the folder";
        }
        throw new ArgumentException(
            $"Data file name '{relativeName}' was rejected: {reason}. Names must stay inside '{Path}'.",
            nameof(relativeName));
    }

    public bool Exists(string relativeName) => File.Exists(FullPath(relativeName));

    /// <summary>The whole file as text, or null when it does not exist. Other read errors are thrown.</summary>
    public string? ReadText(string relativeName)
    {
        var full = FullPath(relativeName);
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Replaces the file as a whole: the text goes to "name.tmp" beside it, reaches the disk, and
    /// is then renamed over the old file, so a crash at any point leaves either the old file or
    /// the new one, never half of one. On failure the old file is untouched and the error is thrown.
    /// </summary>
    public void WriteText(string relativeName, string text)
    {
        var full = FullPath(relativeName);
        ArgumentNullException.ThrowIfNull(text);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
                // Without this the rename can reach the disk before the data, and a power cut leaves an empty file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temp);
            throw;
        }
        // The new file is in place; this makes the rename itself survive a power cut.
        FolderSync.Flush(System.IO.Path.GetDirectoryName(full)!);
    }

    static bool HasParentSegment(string name)
    {
        // Backslash counts as a separator too, so a name written on another system cannot sneak ".." past us.
        foreach (var segment in name.Split('/', '\\'))
        {
            if (segment == "..")
            {
                return true;
            }
        }
        return false;
    }

    static void DeleteQuietly(string file)
    {
        try
        {
            // File.Exists is false for a directory, so a folder squatting on the temp name is left alone.
            if (File.Exists(file))
            {
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original error is the one worth reporting.
        }
    }
}
