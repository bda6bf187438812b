/*
 * Translates key codes through one dictionary, built when the class is first used and only read
 * afterwards. Single keys are listed by hand, while digits, letters and function keys are filled
 * in by loops. MouseKeyboard looks up each key change here and sends no event for a key that has
 * no entry.
 */
using Huebook.Platform.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Huebook.Desktop.Devices;

/// <summary>MonoGame keys to the engine's key codes; keys the app never reads are left out.</summary>
internal static class KeyMap
{
    static readonly Dictionary<Keys, KeyCode> map = Build();

    public static IReadOnlyDictionary<Keys, KeyCode> All => map;

    public static bool TryMap(Keys key, out KeyCode code) => map.TryGetValue(key, out code);

    static Dictionary<Keys, KeyCode> Build()
    {
        var m = new Dictionary<Keys, KeyCode>
        {
            [Keys.Escape] = KeyCode.Escape,
            [Keys.Enter] = KeyCode.Return,
            [Keys.Space] = KeyCode.Space,
            [Keys.Back] = KeyCode.Backspace,
            [Keys.Tab] = KeyCode.Tab,
            [Keys.OemPlus] = KeyCode.Plus,
            [Keys.OemMinus] = KeyCode.Minus,
            [Keys.Add] = KeyCode.KeypadPlus,
            [Keys.Subtract] = KeyCode.KeypadMinus,
            [Keys.Left] = KeyCode.LeftArrow,
            [Keys.Right] = KeyCode.RightArrow,
            [Keys.Up] = KeyCode.UpArrow,
            [Keys.Down] = KeyCode.DownArrow,
            [Keys.PageUp] = KeyCode.PageUp,
            [Keys.PageDown] = KeyCode.PageDown,
            [Keys.Home] = KeyCode.Home,
            [Keys.End] = KeyCode.End,
            [Keys.LeftControl] = KeyCode.LeftControl,
            [Keys.RightControl] = KeyCode.RightControl,
            [Keys.LeftShift] = KeyCode.LeftShift,
            [Keys.RightShift] = KeyCode.RightShift,
            [Keys.LeftAlt] = KeyCode.LeftAlt,
            [Keys.RightAlt] = KeyCode.RightAlt,
        };
        // Both digit rows share one code: D7 and NumPad7 each become Alpha7. The keypad's plus and
        // minus keep codes of their own above.
        for (var i = 0; i <= 9; i++)
        {
            m[Keys.D0 + i] = KeyCode.Alpha0 + i;
            m[Keys.NumPad0 + i] = KeyCode.Alpha0 + i;
        }
        // These sums rely on both enums numbering the run without gaps and in the same order: i =
        // 25 pairs Z with Z, and below, i = 11 pairs F12 with F12.
        for (var i = 0; i < 26; i++) m[Keys.A + i] = KeyCode.A + i;
        for (var i = 0; i < 12; i++) m[Keys.F1 + i] = KeyCode.F1 + i;
        return m;
    }
}
