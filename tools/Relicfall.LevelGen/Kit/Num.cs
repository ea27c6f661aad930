using System.Globalization;

namespace Relicfall.LevelGen;

/// <summary>Number and name formatting of the scene text.</summary>
public static class Num
{
    /// <summary>Up to four decimals, trailing zeros dropped, never "-0".</summary>
    public static string F(double v)
    {
        var s = v.ToString("F4", CultureInfo.InvariantCulture).TrimEnd('0').TrimEnd('.');
        return s is "-0" or "" ? "0" : s;
    }

    /// <summary>First letter upper case, the rest lower case ("chasm_top" → "Chasm_top").</summary>
    public static string Capitalize(string s) =>
        s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..].ToLowerInvariant();
}
