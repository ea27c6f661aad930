using Relicfall.Engine.Audio.Synth;

namespace Relicfall.Engine.Tests.Synth;

/// <summary>Small measurements on rendered samples, and the way to the repository's content.</summary>
internal static class SynthTestKit
{
    public static short[] Render(string sfxText) => SfxSynth.Render(SfxFile.Parse(sfxText, "test.sfx"));

    public static int Peak(ReadOnlySpan<short> s)
    {
        int peak = 0;
        foreach (short v in s) peak = Math.Max(peak, Math.Abs((int)v));
        return peak;
    }

    public static double Rms(ReadOnlySpan<short> s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (short v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>Largest jump between neighbouring samples: a 16-bit wrap-around shows as a jump near 65535.</summary>
    public static int LargestJump(ReadOnlySpan<short> s)
    {
        int jump = 0;
        for (int i = 1; i < s.Length; i++) jump = Math.Max(jump, Math.Abs(s[i] - s[i - 1]));
        return jump;
    }

    /// <summary>Pitch estimated from upward zero crossings.</summary>
    public static double Frequency(ReadOnlySpan<short> s)
    {
        int first = -1, last = -1, crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                if (first < 0) first = i; else crossings++;
                last = i;
            }
        }
        return crossings == 0 ? 0 : crossings * (double)SfxSynth.SampleRate / (last - first);
    }

    /// <summary>The repository root: the nearest folder above the tests holding content/ and Relicfall.sln.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content")) && File.Exists(Path.Combine(dir.FullName, "Relicfall.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds content/ and Relicfall.sln.");
    }
}
