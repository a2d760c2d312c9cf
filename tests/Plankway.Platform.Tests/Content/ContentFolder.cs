using System.Reflection;
using Plankway.Platform.Content;

namespace Plankway.Platform.Tests.Content;

/// <summary>A throwaway content folder: write template files into it, make a library over it, delete it all on dispose.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "plankway-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes a file by resource name; names without an extension get ".json".</summary>
    public ContentFolder Write(string name, string text)
    {
        var file = Path.Combine(Root, (Path.HasExtension(name) ? name : name + ".json").Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public ContentLibrary Library() =>
        new(Root, new Assembly[] { typeof(ContentLibrary).Assembly, typeof(ContentFixtures).Assembly });

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
