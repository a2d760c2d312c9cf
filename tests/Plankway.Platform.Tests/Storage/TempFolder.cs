namespace Plankway.Platform.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "plankway-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Every entry in the folder tree (files and folders), relative and sorted, to show strays.</summary>
    public string[] Entries()
    {
        var entries = Directory.GetFileSystemEntries(Path, "*", SearchOption.AllDirectories);
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i] = System.IO.Path.GetRelativePath(Path, entries[i]);
        }
        Array.Sort(entries, StringComparer.Ordinal);
        return entries;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
