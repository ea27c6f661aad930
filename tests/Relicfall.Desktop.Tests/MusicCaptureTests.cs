using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Capture = Relicfall.AudioCapture.Program;

namespace Relicfall.Desktop.Tests;

/// <summary>The cross-fade as heard: real audio through the desktop's sound backend.</summary>
public class MusicCaptureTests
{
    // Between the two tones and no harmonic of either: what is heard here is not music.
    private const double OffTone = 550;

    /// <summary>
    /// A child process plays the music player on the desktop audio backend with OpenAL's wave
    /// writer as the device: the intro tone at full volume, then the boss track requested. In the
    /// recording the intro must fall and the boss track rise along the fade, meet halfway, and end
    /// with the boss track alone at the intro's old level, both far above the noise.
    /// </summary>
    [OpenALFact]
    public void ACrossFadeIsAudibleInTheCapturedSound()
    {
        string dir = Path.Combine(Path.GetTempPath(), "relicfall-capture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string wav = Path.Combine(dir, "capture.wav");
            var (introAt, bossAt, childOutput) = RunCapture(dir, wav);
            var sound = CapturedSound.Read(wav);
            double fade = Capture.FadeSeconds;

            // The child's clock and the recording's differ by when the device started: line them up
            // on the intro's cut-in.
            double? onset = Onset(sound, Capture.IntroTone);
            Assert.True(onset.HasValue, $"the intro is never heard in {sound.Seconds:0.00} s ({sound.SampleRate} Hz)\n{Table(sound, 8)}\nchild: {childOutput}");
            double request = onset.Value + (bossAt - introAt);
            string context = $"intro heard from {onset:0.00} s, boss asked for at {request:0.00} s of {sound.Seconds:0.00} s " +
                $"({sound.SampleRate} Hz)\n{Table(sound, request + fade + 0.8)}\nchild: {childOutput}";
            Assert.True(sound.Seconds >= request + fade + 0.7, $"the recording ends too early: {context}");

            (double Start, double Length) hold = (request - 0.8, 0.7), after = (request + fade + 0.25, 0.4);
            double introFull = sound.Level(Capture.IntroTone, hold.Start, hold.Length);
            double bossFull = sound.Level(Capture.BossTone, after.Start, after.Length);
            double noise = Math.Max(sound.Level(OffTone, hold.Start, hold.Length), sound.Level(OffTone, after.Start, after.Length));
            Assert.True(introFull > 0.05 && introFull > 50 * noise, $"the intro at full volume is {introFull:0.0000}, noise {noise:0.0000}: {context}");
            Assert.True(bossFull > 0.8 * introFull && bossFull < 1.25 * introFull,
                $"the boss track at full volume is {bossFull:0.0000}, the intro was {introFull:0.0000}: {context}");
            Assert.True(sound.Level(Capture.BossTone, hold.Start, hold.Length) < 0.02 * introFull, $"the boss track is heard before it is asked for: {context}");
            Assert.True(sound.Level(Capture.IntroTone, after.Start, after.Length) < 0.02 * bossFull, $"the intro is still heard after the fade: {context}");

            double lastIntro = 1, lastBoss = 0;
            foreach (double p in new[] { 0.2, 0.4, 0.5, 0.6, 0.8 })
            {
                double at = request + p * fade - 0.1;
                double intro = sound.Level(Capture.IntroTone, at, 0.2) / introFull;
                double boss = sound.Level(Capture.BossTone, at, 0.2) / bossFull;
                Assert.True(Math.Abs(intro - (1 - p)) < 0.1 && Math.Abs(boss - p) < 0.1,
                    $"{p:P0} into the fade the intro is at {intro:P0} and the boss track at {boss:P0}: {context}");
                Assert.True(intro < lastIntro && boss > lastBoss, $"the fade turned back {p:P0} into it: {context}");
                (lastIntro, lastBoss) = (intro, boss);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Runs the child with OpenAL sending everything it mixes to <paramref name="wav"/>;
    /// returns when, on the child's clock, the intro came in and the boss track was asked for.</summary>
    private static (double IntroAt, double BossAt, string Output) RunCapture(string dir, string wav)
    {
        // OpenAL reads this once, as it loads: hence a process of its own.
        string config = Path.Combine(dir, "alsoft.conf");
        // Forward slashes keep a Windows path clear of anything OpenAL's config reader might read as special.
        File.WriteAllText(config, $"[general]\ndrivers = wave\nfrequency = 44100\n[wave]\nfile = {wav.Replace('\\', '/')}\n");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(Capture).Assembly.Location);
        start.Environment["ALSOFT_CONF"] = config;
        start.Environment["ALSOFT_DRIVERS"] = "wave";
        start.Environment["ALSOFT_LOGLEVEL"] = "2";

        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            child.Kill();
            child.WaitForExit();
        }
        string said = $"exit {(child.HasExited ? child.ExitCode : -1)}; stdout: {output.Result.Trim()}; stderr: {errors.Result.Trim()}";
        Assert.True(child.ExitCode != 2, $"OpenAL is installed but gave no sound device with its wave writer ({said})");
        Assert.True(child.ExitCode == 0 && File.Exists(wav), $"the capture did not finish ({said})");

        double Stamp(string prefix) =>
            output.Result.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(prefix, StringComparison.Ordinal))
                .Select(l => double.Parse(l[prefix.Length..], CultureInfo.InvariantCulture)).Single();
        return (Stamp("intro at "), Stamp("boss requested at "), said);
    }

    /// <summary>Where a tone first reaches half its loudest, in 20 ms windows over the first seconds;
    /// null when it is never clearly there.</summary>
    private static double? Onset(CapturedSound sound, double hertz)
    {
        const double Step = 0.01, Window = 0.02;
        int steps = (int)((Math.Min(sound.Seconds, 3) - Window) / Step);
        var levels = Enumerable.Range(0, Math.Max(0, steps)).Select(i => sound.Level(hertz, i * Step, Window)).ToArray();
        double loudest = levels.DefaultIfEmpty(0).Max();
        int first = Array.FindIndex(levels, l => l > 0.5 * loudest);
        return loudest > 0.01 && first >= 0 ? first * Step + Window / 2 : null;
    }

    /// <summary>Both tones and the noise every quarter second, for the failure messages.</summary>
    private static string Table(CapturedSound sound, double until)
    {
        var s = new StringBuilder("   s   intro  boss   noise");
        for (double t = 0; t + 0.25 <= Math.Min(until, sound.Seconds); t += 0.25)
            s.Append(CultureInfo.InvariantCulture, $"\n{t,5:0.00} {sound.Level(Capture.IntroTone, t, 0.25):0.0000} " +
                $"{sound.Level(Capture.BossTone, t, 0.25):0.0000} {sound.Level(OffTone, t, 0.25):0.0000}");
        return s.ToString();
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>Skipped only where there is no OpenAL library at all (MonoGame ships one for the
    /// desktop platforms it supports); a library that is there but gives no device is a failure.</summary>
    private sealed class OpenALFactAttribute : FactAttribute
    {
        public OpenALFactAttribute()
        {
            if (!HasOpenAL()) Skip = $"No OpenAL library for {RuntimeInformation.RuntimeIdentifier}: neither shipped beside the tests nor installed.";
        }

        private static bool HasOpenAL()
        {
            string[] names = OperatingSystem.IsWindows() ? ["soft_oal.dll", "openal.dll", "OpenAL32.dll"]
                : OperatingSystem.IsMacOS() ? ["libopenal.dylib", "libopenal.1.dylib"]
                : ["libopenal.so", "libopenal.so.1"];
            string shipped = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native");
            foreach (string name in names)
            {
                if (File.Exists(Path.Combine(shipped, name)) || File.Exists(Path.Combine(AppContext.BaseDirectory, name))) return true;
                if (NativeLibrary.TryLoad(name, out var handle))
                {
                    NativeLibrary.Free(handle);
                    return true;
                }
            }
            return false;
        }
    }
}
