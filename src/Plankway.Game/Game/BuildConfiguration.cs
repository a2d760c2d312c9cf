namespace Plankway.Game;

/// <summary>
/// The version and build numbers of this build, set in the main scene; the main menu shows them.
/// Kept as a scene manager rather than constants so that a build script can stamp the scene alone.
/// </summary>
public class BuildConfiguration : MonoSingleton<BuildConfiguration>
{
    public float _versionNo;
    public float _buildNo;
}
