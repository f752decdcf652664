/*
 * Turns key codes into button captions through a table that Build fills once, when the class is
 * initialised. For then only indexes the table, so repeated lookups build no strings.
 */
using Lintas.Platform.Input;

namespace Lintas.Platform.UI;

/// <summary>Short names of keys as printed on buttons ("H", "Space", "Esc", "F11").</summary>
public static class KeyLabels
{
    private static readonly string[] labels = Build();

    /// <summary>
    /// The unsigned cast lets one comparison reject both ends: -1 becomes 4294967295, which is past
    /// the table, and gives "".
    /// </summary>
    public static string For(KeyCode key) => (uint)key < (uint)labels.Length ? labels[(int)key] : "";

    private static string[] Build()
    {
        var a = new string[(int)KeyCode.Count];
        for (int i = 0; i < a.Length; i++)
        {
            var k = (KeyCode)i;
            // Letters and digits come from the offset within their range, so KeyCode.A + 2 gives
            // "C"; this relies on those enum members being consecutive and in order. Captions are
            // not unique (both Shift keys give "Shift"), so a caption cannot be mapped back to a
            // key. Codes without an arm use their enum name.
            a[i] = k switch
            {
                KeyCode.None => "",
                >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (k - KeyCode.A))).ToString(),
                >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
                >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num" + (char)('0' + (k - KeyCode.Keypad0)),
                KeyCode.Return or KeyCode.KeypadEnter => "Enter",
                KeyCode.Escape => "Esc",
                KeyCode.Backspace => "Bksp",
                KeyCode.Delete => "Del",
                KeyCode.Insert => "Ins",
                KeyCode.PageUp => "PgUp",
                KeyCode.PageDown => "PgDn",
                KeyCode.UpArrow => "Up",
                KeyCode.DownArrow => "Down",
                KeyCode.LeftArrow => "Left",
                KeyCode.RightArrow => "Right",
                KeyCode.LeftShift or KeyCode.RightShift => "Shift",
                KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
                KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
                KeyCode.Comma => ",",
                KeyCode.Period => ".",
                KeyCode.Minus or KeyCode.KeypadMinus => "-",
                KeyCode.Equals => "=",
                KeyCode.KeypadPlus => "+",
                KeyCode.Slash => "/",
                KeyCode.Backslash => "\\",
                KeyCode.Semicolon => ";",
                KeyCode.Quote => "'",
                KeyCode.LeftBracket => "[",
                KeyCode.RightBracket => "]",
                KeyCode.BackQuote => "`",
                >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton15 => "Pad" + (k - KeyCode.JoystickButton0).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => k.ToString(),
            };
        }
        return a;
    }
}
