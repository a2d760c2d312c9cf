/*
 * Checks KeyMap in both directions between the game's keys and raylib's key codes, including codes
 * that stand for no key.
 */
using Plankway.Desktop.Input;
using Plankway.Platform.Input;
using Raylib_cs;

namespace Plankway.Desktop.Tests.Input;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_key_the_game_reads_has_its_own_device_key_and_maps_back()
    {
        // Add returns false for a code already seen, which exposes two keys sharing one device
        // key.
        var used = new HashSet<KeyboardKey>();
        foreach (var key in Enum.GetValues<Key>())
        {
            // None means no key, so it has no device key to look up.
            if (key == Key.None)
            {
                continue;
            }
            var raylib = KeyMap.ToRaylib(key);
            Assert.True(raylib != KeyboardKey.Null, $"{key} has no device key");
            Assert.True(used.Add(raylib), $"{raylib} is mapped twice");
            Assert.Equal(key, KeyMap.ToKey((int)raylib));
        }
    }

    /// <summary>
    /// Several device keys may give one key, as KpEnter gives Enter, so the round trip above holds
    /// only when started from a Key.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Nine, Key.Digit9)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.CapsLock, Key.None)]
    public void Device_codes_from_the_key_queue_become_our_keys(KeyboardKey code, Key expected) =>
        Assert.Equal(expected, KeyMap.ToKey((int)code));

    [Theory]
    [InlineData(-1)]
    [InlineData(100000)]
    public void Codes_outside_the_table_are_no_key(int code) => Assert.Equal(Key.None, KeyMap.ToKey(code));
}
