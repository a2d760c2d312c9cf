using Plankway.Platform.Scene;

namespace Plankway.Platform.Content;

/// <summary>Binds "@..." and "$..." strings for the value reader; the template builder knows the ids of its file.</summary>
internal interface IReferenceResolver
{
    object? Resolve(string text, Type type, string jsonPath, SceneObject self);
}
