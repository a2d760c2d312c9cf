using Plankway.Platform.Content;

namespace Plankway.Platform.Tests.Scene;

/// <summary>A list of notes that copies of an object share (a shared asset is not copied with its object).</summary>
internal sealed class Journal : List<string>, ISharedAsset
{
}
