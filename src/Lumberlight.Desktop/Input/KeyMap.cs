/*
 * Builds the table that InputReader polls, pairing letters, digits and function keys by their
 * offset within a run and the rest by name. An engine key without a pair here is not polled and so
 * never reads as pressed.
 */
using Lumberlight.Engine;
using RlKey = Raylib_cs.KeyboardKey;

namespace Lumberlight.Desktop.Input;

/// <summary>Which raylib key is each of the engine's keys.</summary>
internal static class KeyMap
{
    /// <summary>Engine key and raylib key, for every engine key except None.</summary>
    public static (Key Key, RlKey Raylib)[] Build()
    {
        var pairs = new List<(Key, RlKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Relies on both enums listing the letters in unbroken order: Key.C is 2 past Key.A,
            // so it pairs with RlKey.A + 2.
            pairs.Add((k, RlKey.A + (k - Key.A)));
        }

        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            pairs.Add((k, RlKey.Zero + (k - Key.Alpha0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            pairs.Add((k, RlKey.F1 + (k - Key.F1)));
        }

        // These keys have no common run in the two enums, so each is paired by hand.
        pairs.AddRange(
        [
            (Key.Up, RlKey.Up), (Key.Down, RlKey.Down), (Key.Left, RlKey.Left), (Key.Right, RlKey.Right),
            (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter), (Key.Escape, RlKey.Escape), (Key.Tab, RlKey.Tab),
            (Key.Backspace, RlKey.Backspace), (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift),
            (Key.LeftControl, RlKey.LeftControl), (Key.RightControl, RlKey.RightControl),
            (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt),
        ]);
        return [.. pairs];
    }
}
