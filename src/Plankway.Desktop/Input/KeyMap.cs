/*
 * Builds one table of key pairs when the class is first used, then derives from it an array
 * indexed by raylib code. RaylibInput walks the pairs to poll held keys, and sends codes from
 * raylib's pressed-key queue through the array. A key added to the table therefore works in both
 * directions.
 */
using Plankway.Platform.Input;
using Raylib_cs;

namespace Plankway.Desktop.Input;

/// <summary>Raylib's key codes for each of our keys, both ways.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Exclusive upper bound: a listed code of 512 or more would overrun the reverse array while
    /// the class initialises.
    /// </summary>
    private const int MaxRaylibKey = 512;

    /// <summary>
    /// Must stay above FromRaylib: static fields initialise in textual order, and BuildReverse
    /// reads this list.
    /// </summary>
    private static readonly (Key Ours, KeyboardKey Raylib)[] PairList = Build();
    private static readonly Key[] FromRaylib = BuildReverse();

    public static ReadOnlySpan<(Key Ours, KeyboardKey Raylib)> Pairs => PairList;

    /// <summary>Our key for a raylib key code, or <see cref="Key.None"/> for one the game does not read.</summary>
    public static Key ToKey(int raylibKey) => (uint)raylibKey < MaxRaylibKey ? FromRaylib[raylibKey] : Key.None;

    /// <summary>
    /// Scans the pairs in order, so Key.Enter gives the main Enter, not the keypad's; an unlisted
    /// key gives Null.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (ours, raylib) in PairList)
        {
            if (ours == key)
            {
                return raylib;
            }
        }
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Relies on both enums numbering their letters consecutively: i = 25 pairs Z with Z. The
        // digit and function-key loops need the same.
        for (var i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }
        for (var i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus),
            (Key.Equal, KeyboardKey.Equal),
            (Key.Period, KeyboardKey.Period),
            (Key.Comma, KeyboardKey.Comma),
        ]);
        return list.ToArray();
    }

    private static Key[] BuildReverse()
    {
        // Slots left unfilled hold the enum's zero value, so ToKey's None for unlisted codes
        // depends on Key.None being zero.
        var reverse = new Key[MaxRaylibKey];
        foreach (var (ours, raylib) in PairList)
        {
            reverse[(int)raylib] = ours;
        }
        // The keypad's Enter is Enter to a player.
        reverse[(int)KeyboardKey.KpEnter] = Key.Enter;
        return reverse;
    }
}
