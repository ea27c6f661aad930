using System.Globalization;

namespace Relicfall.Engine.Graphics;

/// <summary>
/// Pixels are packed into a <see cref="uint"/> as 0xAABBGGRR: red in the low byte, so an array of
/// them has the RGBA8 byte order in memory (and matches what a GPU texture upload expects).
/// </summary>
public static class Rgba
{
    public const uint Transparent = 0;

    public static uint Pack(byte r, byte g, byte b, byte a = 255) =>
        (uint)r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);

    public static byte R(uint c) => (byte)c;
    public static byte G(uint c) => (byte)(c >> 8);
    public static byte B(uint c) => (byte)(c >> 16);
    public static byte A(uint c) => (byte)(c >> 24);

    /// <summary>Parses <c>#RRGGBB</c> or <c>#RRGGBBAA</c>.</summary>
    public static bool TryParseHex(string text, out uint colour)
    {
        colour = 0;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        colour = Pack((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static string ToHex(uint c) =>
        A(c) == 255 ? $"#{R(c):x2}{G(c):x2}{B(c):x2}" : $"#{R(c):x2}{G(c):x2}{B(c):x2}{A(c):x2}";
}
