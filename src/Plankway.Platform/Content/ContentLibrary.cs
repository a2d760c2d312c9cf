namespace Plankway.Platform.Content;

/// <summary>Placeholder until the content loader lands.</summary>
public sealed class ContentLibrary
{
}
