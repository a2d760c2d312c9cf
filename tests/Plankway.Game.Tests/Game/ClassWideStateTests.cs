/*
 * Plays a level so that the game's statics fill up, then checks by reflection that
 * ClassWideState.Reset empties them. Filled walks the types of the game's assembly and Collect
 * reads the writable statics of one type, so a newly added static is checked without being listed
 * here.
 */
using System.Reflection;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

[Collection(FreshLaunch.Collection)]
public sealed class ClassWideStateTests : FreshLaunch
{
    private readonly TempDataFolder _data = new();

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    [Fact]
    public void After_a_played_level_the_one_reset_leaves_no_class_wide_slot_of_the_game_filled()
    {
        var game = new MainScene(_data.Path);
        game.Step();
        game.Click(Constants.MainMenu, "Doors/Play");
        game.Step(120);
        ApplicationQuit.Handler = () => { };
        ConfigurationParser.json = "{}";
        var played = Filled();
        // Without this, a scan that found nothing would let the final check pass for the wrong
        // reason.
        Assert.True(played.Count > 10, $"the played game filled only [{string.Join(", ", played)}]: the check would see nothing");

        ClassWideState.Reset();

        Assert.Empty(Filled());
    }

    /// <summary>Every writable static of the game's classes (a manager's slot, a hub event, a flag) that is not empty.</summary>
    private static List<string> Filled()
    {
        var filled = new List<string>();
        var assembly = typeof(GameManager).Assembly;
        foreach (var type in assembly.GetTypes())
        {
            // Compiler-made holders (cached delegates, closures) keep no state of the game's own.
            if (type.ContainsGenericParameters || type.Name.StartsWith('<'))
            {
                // Static fields of an open generic type cannot be read, as each closed type has
                // its own copy.
                continue;
            }
            Collect(type, filled);
            // The managers' slots live in the closed base types, one per manager.
            if (type.BaseType is { IsGenericType: true } closed && closed.GetGenericTypeDefinition() == typeof(MonoSingleton<>))
            {
                // Collect asks for declared fields only, so the base type's slots have to be read
                // separately.
                Collect(closed, filled);
            }
        }
        return filled;
    }

    private static void Collect(Type type, List<string> filled)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var field in type.GetFields(statics))
        {
            // Readonly fields and constants cannot be reassigned, so a reset could not clear them.
            if (field.IsInitOnly || field.IsLiteral)
            {
                continue;
            }
            var value = field.GetValue(null);
            // A value type counts as empty when it equals its default, so an int of 0 is empty and
            // 3 is filled.
            var empty = value is null or false or "" || (field.FieldType.IsValueType && value.Equals(Activator.CreateInstance(field.FieldType)));
            if (!empty)
            {
                filled.Add($"{type.Name}.{field.Name} = {value}");
            }
        }
    }
}
