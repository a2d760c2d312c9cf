using Plankway.Platform.Scene;

namespace Plankway.Platform.Content;

/// <summary>
/// One template file as the library holds it: its prototype, what was wrong with it, which
/// templates it uses, and its ids (its own, and those of every template it included, keyed by
/// the copy's root) so that other files can reach "@door/label" through it.
/// </summary>
internal sealed class TemplateEntry
{
    public TemplateEntry(string name)
    {
        Name = name;
        File = name + ResourceNames.TemplateExtension;
    }

    public string Name { get; }

    /// <summary>The file relative to the content folder, as error messages name it.</summary>
    public string File { get; }

    public SceneObject? Root { get; set; }

    public bool InProgress { get; set; }

    /// <summary>How many templates deep its prototype is built: 1 for a file that includes none.</summary>
    public int IncludeDepth { get; set; } = 1;

    /// <summary>What is wrong in this very file; problems of the templates it uses stay with them.</summary>
    public List<ContentError> Errors { get; } = new();

    /// <summary>Templates this one includes or points at; it is only as good as they are.</summary>
    public List<string> Uses { get; } = new();

    public Dictionary<string, SceneObject> Ids { get; } = new(StringComparer.Ordinal);

    /// <summary>For each object that is the copy of an included template's root: that template's ids, mapped onto the copy.</summary>
    public Dictionary<SceneObject, Dictionary<string, SceneObject>> IncludedIds { get; } = new(ReferenceEqualityComparer.Instance);
}
