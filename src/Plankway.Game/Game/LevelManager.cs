using System.Globalization;
using System.Numerics;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// The level catalogue: keeps the number of the level being played and the number shown to the
/// player, picks the next level, and swaps the level content in the scene. Levels 1 to
/// <c>_noOfLevels</c> are played in order; after the last one the game keeps drawing at random among
/// the last five, never the same level twice in a row. Progress lives in memory only, so every launch
/// starts at level 1.
/// </summary>
public class LevelManager : Behaviour
{
    private const string LevelResource = "Levels/Level_{0}";

    // Levels 1 to this number exist as resources; set in the scene data.
    private int _noOfLevels;
    private int _currentLevel;
    private int _currentDisplayLevel;

    /// <summary>Set the first time the catalogue runs past its last level; never cleared.</summary>
    public bool maxLevelReached;

    private SceneObject? _currentLevelObject;

    /// <summary>How many levels the catalogue holds (levels 1 to this number must exist).</summary>
    public int NumberOfLevels => _noOfLevels;

    /// <summary>The resource a level is loaded from ("Levels/Level_7").</summary>
    public static string ResourceOf(int level) => string.Format(CultureInfo.InvariantCulture, LevelResource, level);

    /// <summary>The level number shown to the player; it keeps counting after the catalogue repeats.</summary>
    public int CurrentLevelNumber => _currentDisplayLevel;

    /// <summary>The number of the level whose content is, or is next to be, loaded.</summary>
    internal int CurrentLevel => _currentLevel;

    /// <summary>The root of the level content created last, if any.</summary>
    internal SceneObject? CurrentLevelObject => _currentLevelObject;

    public void IncreaseLevel()
    {
        _currentDisplayLevel++;
        if (_currentLevel < _noOfLevels && !maxLevelReached)
        {
            _currentLevel++;
            return;
        }
        maxLevelReached = true;
        _currentLevel = RandomLevelNoBetween(_noOfLevels - 4, _noOfLevels + 1, _currentLevel);
    }

    /// <summary>
    /// Replaces the level content by that of the current level and announces it: first the display
    /// number, then the new level's target-win object. A level that cannot be loaded leaves the old
    /// content in place, so the player keeps something to race on.
    /// </summary>
    public void LoadLevel()
    {
        var resource = ResourceOf(_currentLevel);
        // Loaded before the old content is touched: once destroyed, the old level cannot be brought back.
        if (!Content.TryLoadTemplate(resource, out var prototype, out var error))
        {
            Log.Error($"{this}: level {_currentLevel} could not be loaded, the current level stays: {error}");
            return;
        }

        if (_currentLevelObject is not null && _currentLevelObject.IsAlive)
        {
            Destroy(_currentLevelObject);
        }

        // Creating the copy activates its Level, which becomes Level.Instance at once.
        _currentLevelObject = Create(prototype, Vector3.Zero, Quaternion.Identity);

        CustomEventManager.UpdateLevelNo(_currentDisplayLevel);
        var level = _currentLevelObject.Get<Level>();
        if (level is null)
        {
            Log.Error($"{this}: {resource} has no Level component on its root; the level's target-win object is not announced.");
            return;
        }
        // An empty target goes through as it is; the listener decides what to do without one.
        CustomEventManager.UpdateLevelEndTarget(level._targetWinObject!);
    }

    /// <summary>
    /// A uniform level number from <paramref name="min"/> (raised to 1) up to <paramref name="max"/>
    /// (excluded), other than <paramref name="except"/>.
    /// </summary>
    private int RandomLevelNoBetween(int min, int max, int except)
    {
        var lower = min < 1 ? 1 : min;
        // Drawing until something other than except comes up would never end on these pools.
        if (max <= lower)
        {
            Log.Error($"{this}: no level to draw (_noOfLevels is {_noOfLevels}); staying on level {except}.");
            return except;
        }
        if (max - lower == 1 && lower == except)
        {
            Log.Warning($"{this}: level {except} is the only one to draw from; it is played again.");
            return except;
        }
        while (true)
        {
            var level = Random.Range(lower, max);
            if (level != except)
            {
                return level;
            }
        }
    }
}
