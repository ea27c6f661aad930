using System.Globalization;

namespace Relicfall.Game.Menu;

/// <summary>How every screen writes a play time: minutes, seconds and hundredths ("2:19.49"), with
/// hours in front from the first hour on ("1:02:05.50"); no time yet reads <see cref="Empty"/>.</summary>
public static class TimeText
{
    public const string Empty = "--:--.--";

    public static string Format(float secs)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Write(secs, text)]);
    }

    /// <summary>The longest time text (hours in the billions stay short of it).</summary>
    public const int MaxLength = 32;

    /// <summary>Writes <see cref="Format"/>'s text into <paramref name="into"/> (at least
    /// <see cref="MaxLength"/> long) and returns its length, making no string.</summary>
    public static int Write(float secs, Span<char> into)
    {
        // Out of reach (not a number, negative, or thousands of years): shown as nothing played.
        double s = float.IsFinite(secs) && secs > 0 ? secs : 0;
        if (s >= TimeSpan.MaxValue.TotalSeconds / 2) s = 0;
        // Whole hundredths, cut rather than rounded, so 59.999 s is not yet a minute.
        long hundredths = (long)Math.Floor(Math.Round(s * 1000.0) / 10.0);
        long h = hundredths / 360000, m = hundredths / 6000 % 60, sec = hundredths / 100 % 60, c = hundredths % 100;
        int n = 0;
        if (h > 0)
        {
            n += Number(h, null, into[n..]);
            into[n++] = ':';
            n += Number(m, "D2", into[n..]);
        }
        else n += Number(m, null, into[n..]);
        into[n++] = ':';
        n += Number(sec, "D2", into[n..]);
        into[n++] = '.';
        n += Number(c, "D2", into[n..]);
        return n;
    }

    private static int Number(long value, string? format, Span<char> into)
    {
        value.TryFormat(into, out int written, format, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>A time to put into an interpolated string: written in place, no string of its own.</summary>
    public readonly struct Shown(float secs) : ISpanFormattable
    {
        public override string ToString() => Format(secs);
        public string ToString(string? format, IFormatProvider? provider) => Format(secs);

        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
        {
            Span<char> text = stackalloc char[MaxLength];
            int n = Write(secs, text);
            charsWritten = 0;
            if (n > destination.Length) return false;
            text[..n].CopyTo(destination);
            charsWritten = n;
            return true;
        }
    }
}
