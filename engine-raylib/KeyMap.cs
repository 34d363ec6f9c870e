/*
 * Builds, once when the class is first used, a flat table pairing engine keys with raylib key
 * codes, which a caller can walk to translate or poll keys; a key without a pair here cannot be
 * found through it.
 */
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>Raylib key codes of the engine's keys.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, RL.KeyboardKey Raylib)[] Pairs = Build();

    private static (Key, RL.KeyboardKey)[] Build()
    {
        var list = new List<(Key, RL.KeyboardKey)>
        {
            (Key.Backspace, RL.KeyboardKey.Backspace), (Key.Delete, RL.KeyboardKey.Delete),
            (Key.Enter, RL.KeyboardKey.Enter), (Key.Escape, RL.KeyboardKey.Escape), (Key.Tab, RL.KeyboardKey.Tab),
            (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right), (Key.Up, RL.KeyboardKey.Up),
            (Key.Down, RL.KeyboardKey.Down), (Key.Home, RL.KeyboardKey.Home), (Key.End, RL.KeyboardKey.End),
            (Key.Space, RL.KeyboardKey.Space), (Key.LeftShift, RL.KeyboardKey.LeftShift),
            (Key.LeftControl, RL.KeyboardKey.LeftControl), (Key.RightShift, RL.KeyboardKey.RightShift),
            (Key.RightControl, RL.KeyboardKey.RightControl), (Key.LeftAlt, RL.KeyboardKey.LeftAlt),
            (Key.RightAlt, RL.KeyboardKey.RightAlt), (Key.PageUp, RL.KeyboardKey.PageUp),
            (Key.PageDown, RL.KeyboardKey.PageDown), (Key.Insert, RL.KeyboardKey.Insert),
            (Key.KeypadEnter, RL.KeyboardKey.KpEnter),
            (Key.Equals, RL.KeyboardKey.Equal), (Key.Minus, RL.KeyboardKey.Minus),
            (Key.KeypadPlus, RL.KeyboardKey.KpAdd), (Key.KeypadMinus, RL.KeyboardKey.KpSubtract),
        };
        // Adding the same offset to both enums relies on each declaring its letters consecutively
        // from A: i = 3 pairs Key.A + 3 with raylib's 65 + 3 = 68, the D key. Reordering the
        // letters in Key would mismatch them silently.
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, RL.KeyboardKey.A + i));
        // The digits rely on the same consecutive order, from Digit0 and Zero up to offset 9.
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, RL.KeyboardKey.Zero + i));
        return list.ToArray();
    }
}
