using System.Globalization;

namespace Lintas.Platform.Rendering;

/// <summary>Conversions between colours and HTML-style strings, independent of the current culture.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (hex digits, either case) or one of the
    /// names of <see cref="Color"/>'s static colours ("red", "grey", ...). Returns false and leaves
    /// <paramref name="color"/> as <see cref="Color.clear"/> for anything else; never throws.
    /// </summary>
    public static bool TryParseHtmlString(string? htmlString, out Color color)
    {
        color = Color.clear;
        if (string.IsNullOrWhiteSpace(htmlString)) return false;
        var s = htmlString.Trim();
        if (s[0] != '#') return TryNamed(s, ref color);

        var hex = s.AsSpan(1);
        Span<byte> ch = stackalloc byte[4] { 255, 255, 255, 255 };
        switch (hex.Length)
        {
            case 3:
            case 4:
                for (int i = 0; i < hex.Length; i++)
                {
                    int d = HexDigit(hex[i]);
                    if (d < 0) return false;
                    ch[i] = (byte)(d * 17);
                }
                break;
            case 6:
            case 8:
                for (int i = 0; i < hex.Length / 2; i++)
                {
                    int hi = HexDigit(hex[2 * i]);
                    int lo = HexDigit(hex[2 * i + 1]);
                    if (hi < 0 || lo < 0) return false;
                    ch[i] = (byte)(hi * 16 + lo);
                }
                break;
            default:
                return false;
        }
        color = new Color32(ch[0], ch[1], ch[2], ch[3]);
        return true;
    }

    /// <summary>"RRGGBB" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}");
    }

    /// <summary>"RRGGBBAA" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static bool TryNamed(string s, ref Color color)
    {
        switch (s.ToLowerInvariant())
        {
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "red": color = Color.red; return true;
            case "green": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = Color.yellow; return true;
            case "cyan": color = Color.cyan; return true;
            case "magenta": color = Color.magenta; return true;
            case "gray":
            case "grey": color = Color.gray; return true;
            case "clear": color = Color.clear; return true;
            default: return false;
        }
    }
}
