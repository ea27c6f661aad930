using System.Diagnostics;
using Relicfall.Desktop;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;
using Music = Relicfall.Game.Level.Dictionaries.Music;

namespace Relicfall.AudioCapture;

/// <summary>
/// Plays the music player on the desktop audio backend in real time: the intro (a steady tone)
/// cut in at full volume, held, then the boss track (another tone) requested as the game does,
/// and played on until its fade-in is well over. Whatever OpenAL mixes goes where the parent's
/// OpenAL setup sends it. Prints "intro at S" and "boss requested at S" (seconds on one clock) so
/// the parent can line the request up with the recording; exits 2 when there is no sound device.
/// </summary>
public static class Program
{
    public const int IntroTone = 330;
    public const int BossTone = 880;
    public const float ToneAmplitude = 0.5f;

    /// <summary>The intro plays alone at full volume this long before the boss track is asked for.</summary>
    public const float HoldSeconds = 1.2f;

    /// <summary>The player's fade for a requested track.</summary>
    public const float FadeSeconds = 3f;

    /// <summary>Played on after the fade should be over.</summary>
    public const float TailSeconds = 0.8f;

    private const int SampleRate = 44100;

    public static int Main()
    {
        using var settings = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var log = new DevLog { EchoToStandardError = true };
        using var audio = new DesktopAudio(log);
        if (audio.IsSilent) return 2;

        var scenes = new CodeSceneSource().Add("Capture", b =>
        {
            var root = b.Object("MusicManager");
            var player = root.AddComponent<MusicManager>();
            player.aIntro = Track(b, root, "Intro", IntroTone);
            player.aBoss = Track(b, root, "Boss", BossTone);
        });
        using var runner = new HeadlessRunner(scenes, log: log);
        AudioSystem.Of(runner.Runtime).Backend = audio;
        runner.Load("Capture");

        var clock = Stopwatch.StartNew();
        double last = 0;
        void RunUntil(double t)
        {
            do
            {
                double now = clock.Elapsed.TotalSeconds;
                runner.Runtime.Frame((float)(now - last));
                last = now;
                Thread.Sleep(5);
            } while (clock.Elapsed.TotalSeconds < t);
        }

        RunUntil(0);
        // A fade of nothing is a cut: the intro is at full volume from the next frame.
        MusicManager.Instance!.PlayIntro(0f);
        RunUntil(0);
        double introAt = last;
        Console.WriteLine(FormattableString.Invariant($"intro at {introAt:R}"));

        RunUntil(introAt + HoldSeconds);
        runner.Runtime.Find("MusicManager")!.SendMessage("PlayMusic", Music.BOSS);
        double bossAt = last;
        Console.WriteLine(FormattableString.Invariant($"boss requested at {bossAt:R}"));

        RunUntil(bossAt + FadeSeconds + TailSeconds);
        Console.WriteLine("done");
        return 0;
    }

    private static GameObject Track(SceneBuilder b, GameObject root, string name, int hertz)
    {
        var t = b.Object(name, parent: root);
        var s = t.AddComponent<AudioSource>();
        s.Clip = new AudioClip("capture_" + name, Tone(hertz), SampleRate);
        s.Loop = true;
        return t;
    }

    /// <summary>One second of a sine: whole periods for any whole frequency, so the loop is seamless.</summary>
    private static short[] Tone(int hertz)
    {
        var samples = new short[SampleRate];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (short)Math.Round(ToneAmplitude * short.MaxValue * Math.Sin(2 * Math.PI * hertz * (i / (double)SampleRate)));
        return samples;
    }
}
