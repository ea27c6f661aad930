using System.Globalization;

namespace Relicfall.Game.Menu;

/// <summary>How every screen writes a play time: minutes, seconds and hundredths ("2:19.49"), with
/// hours in front from the first hour on ("1:02:05.50"); no time yet reads <see cref="Empty"/>.</summary>
public static class TimeText
{
    public const string Empty = "--:--.--";

    public static string Format(float secs)
    {
        // Out of reach (not a number, negative, or thousands of years): shown as nothing played.
        double s = float.IsFinite(secs) && secs > 0 ? secs : 0;
        if (s >= TimeSpan.MaxValue.TotalSeconds / 2) s = 0;
        // Whole hundredths, cut rather than rounded, so 59.999 s is not yet a minute.
        long hundredths = (long)Math.Floor(Math.Round(s * 1000.0) / 10.0);
        long h = hundredths / 360000, m = hundredths / 6000 % 60, sec = hundredths / 100 % 60, c = hundredths % 100;
        return h > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}.{3:D2}", h, m, sec, c)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}.{2:D2}", m, sec, c);
    }
}
