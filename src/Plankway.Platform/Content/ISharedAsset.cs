namespace Plankway.Platform.Content;

/// <summary>
/// Data that copies of an object share instead of copying: meshes, materials, clips, templates.
/// A copy made from a template points at the same asset as the template.
/// </summary>
public interface ISharedAsset
{
}
