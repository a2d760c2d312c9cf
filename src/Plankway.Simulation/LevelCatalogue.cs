using Plankway.Game;
using Plankway.Platform.Content;

namespace Plankway.Simulation;

/// <summary>
/// The levels the main scene's catalogue plays, read from the content itself: how many there are
/// (the LevelManager's <c>_noOfLevels</c>) and which of them are walked with the joystick avatar
/// (a level file without the player's runner). Adding a level is adding its file and raising the count.
/// </summary>
public sealed class LevelCatalogue
{
    private readonly bool[] _joystick;

    private LevelCatalogue(bool[] joystick)
    {
        _joystick = joystick;
        var numbers = new List<int>();
        for (var n = 1; n <= joystick.Length; n++)
        {
            if (joystick[n - 1])
            {
                numbers.Add(n);
            }
        }
        JoystickLevels = numbers;
    }

    public int Count => _joystick.Length;

    /// <summary>The joystick levels in order; every other level is a race.</summary>
    public IReadOnlyList<int> JoystickLevels { get; }

    public bool IsRace(int level) => !_joystick[level - 1];

    /// <summary>Reads the catalogue of the main scene and every level it names; a missing or broken file throws with the content error.</summary>
    public static LevelCatalogue Read(ContentLibrary content)
    {
        var main = content.LoadTemplate(SceneTemplate.MainResource);
        var catalogue = main.GetInChildren<LevelManager>(includeInactive: true)
            ?? throw new InvalidOperationException($"{SceneTemplate.MainResource} has no LevelManager, so it plays no levels");
        var joystick = new bool[catalogue.NumberOfLevels];
        for (var n = 1; n <= joystick.Length; n++)
        {
            var level = content.LoadTemplate(LevelManager.ResourceOf(n));
            joystick[n - 1] = level.GetInChildren<PlayerController>(includeInactive: true) is null;
        }
        return new LevelCatalogue(joystick);
    }
}
