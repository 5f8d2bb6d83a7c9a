/*
 * Translates between engine key codes and raylib's, in both directions, from one set of rules.
 * ToWindowKey holds those rules; Build runs it over the whole KeyCode enum once, when the class is
 * initialised, and keeps the hits in Pairs. ToEngineKey searches that table backwards, so a key
 * added to ToWindowKey works both ways without a second edit. Gamepad buttons have no such rule
 * and are listed by hand in PadPairs.
 */
using CubeTug.Engine.Input;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>The engine's key codes and gamepad buttons, and the window's keys and buttons they read.</summary>
internal static class KeyMap
{
    /// <summary>Every engine key with a window key, in one flat table walked each frame.</summary>
    public static readonly (KeyCode code, Rl.KeyboardKey key)[] Pairs = Build();

    static (KeyCode, Rl.KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, Rl.KeyboardKey)>();
        foreach (KeyCode code in Enum.GetValues<KeyCode>())
        {
            var key = ToWindowKey(code);
            // Null means the code has no window key. Leaving it out also makes ToEngineKey(Null)
            // fall through to None instead of matching the first unmapped code.
            if (key != Rl.KeyboardKey.Null) list.Add((code, key));
        }
        return list.ToArray();
    }

    /// <summary>The engine key a window key reads as, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode ToEngineKey(Rl.KeyboardKey key)
    {
        var pairs = Pairs;
        // A linear search in enum value order, the order GetValues gives; if two codes shared a
        // window key, the lower one would win.
        for (int i = 0; i < pairs.Length; i++)
            if (pairs[i].key == key) return pairs[i].code;
        return KeyCode.None;
    }

    public static Rl.KeyboardKey ToWindowKey(KeyCode code)
    {
        // The three ranges map by offset, so both enums must number each run consecutively and in
        // the same order: KeyCode.C is A + 2, which gives raylib's C.
        if (code >= KeyCode.A && code <= KeyCode.Z) return Rl.KeyboardKey.A + (code - KeyCode.A);
        if (code >= KeyCode.Alpha0 && code <= KeyCode.Alpha9) return Rl.KeyboardKey.Zero + (code - KeyCode.Alpha0);
        if (code >= KeyCode.F1 && code <= KeyCode.F12) return Rl.KeyboardKey.F1 + (code - KeyCode.F1);
        // Codes outside the ranges need an arm here, otherwise they yield Null and Build drops
        // them.
        return code switch
        {
            KeyCode.Backspace => Rl.KeyboardKey.Backspace,
            KeyCode.Tab => Rl.KeyboardKey.Tab,
            KeyCode.Return => Rl.KeyboardKey.Enter,
            KeyCode.KeypadEnter => Rl.KeyboardKey.KpEnter,
            KeyCode.LeftShift => Rl.KeyboardKey.LeftShift,
            KeyCode.RightShift => Rl.KeyboardKey.RightShift,
            KeyCode.Escape => Rl.KeyboardKey.Escape,
            KeyCode.Space => Rl.KeyboardKey.Space,
            KeyCode.UpArrow => Rl.KeyboardKey.Up,
            KeyCode.DownArrow => Rl.KeyboardKey.Down,
            KeyCode.RightArrow => Rl.KeyboardKey.Right,
            KeyCode.LeftArrow => Rl.KeyboardKey.Left,
            _ => Rl.KeyboardKey.Null,
        };
    }

    /// <summary>Every engine gamepad button with the pad button it reads (raylib names them by place).</summary>
    public static readonly (GamepadButton code, Rl.GamepadButton button)[] PadPairs =
    {
        (GamepadButton.South, Rl.GamepadButton.RightFaceDown),
        (GamepadButton.East, Rl.GamepadButton.RightFaceRight),
        (GamepadButton.West, Rl.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Rl.GamepadButton.RightFaceUp),
        (GamepadButton.DpadUp, Rl.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Rl.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Rl.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Rl.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, Rl.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Rl.GamepadButton.RightTrigger1),
        (GamepadButton.Select, Rl.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Rl.GamepadButton.MiddleRight),
    };
}
