using Relicfall.Engine.Audio;
using Relicfall.Engine.Audio.Synth;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Desktop.Tests;

// A device that opens sets the shared music-prerender hook, which the prerender tests set too.
[Collection(MusicPrerenderTests.HookCollection)]
public class DesktopAudioTests
{
    // A pooled drop plays its plink every time it is made again: the voice and its instance are
    // the last drop's, so steady play makes nothing new for its sound. (Without a sound device
    // there is nothing to keep, and nothing to check.)
    [Fact]
    public void A_sound_played_again_and_again_reuses_its_voice_and_instance()
    {
        using var log = new DevLog { EchoToStandardError = false };
        using var audio = new DesktopAudio(log);
        if (audio.IsSilent) return;
        var clip = new AudioClip("plink", new short[2205], 22050);
        void Cycle()
        {
            int v = audio.CreateVoice(clip);
            audio.Play(v, 0.5f, 1f, false);
            audio.DestroyVoice(v);
        }
        for (int i = 0; i < 5; i++) Cycle();

        long allocated = Garbage.Of(() => { for (int i = 0; i < 20; i++) Cycle(); });
        Assert.True(allocated == 0, $"{allocated} bytes over 20 plays");
    }

    // Music is made as it plays and handed over a buffer at a time: a looping track keeps the
    // device's queue topped up, playing it again starts the feed over, and a track played once
    // stops at the end of its loop.
    [Fact]
    public void A_music_track_is_fed_to_the_device_as_it_plays()
    {
        string root = Path.Combine(Path.GetTempPath(), "relicfall-feed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "music"));
        try
        {
            // A bar at 300 beats a minute: 0.8 s, three device buffers and a bit.
            File.WriteAllText(Path.Combine(root, "music", "cave.track"), "tempo = 300\n[channel pad]\nwave = sine\nnotes = C4 1\n");
            var sounds = new AudioClips { Loader = name => null };
            using var log = new DevLog { EchoToStandardError = false };
            using var heard = log.StartCapture();
            using var audio = new DesktopAudio(log);
            if (audio.IsSilent) return;
            MusicPrerender.Start(sounds, root, log);
            var clip = sounds.Loader!("cave")!;
            long loop = (long)Math.Round(clip.Length * MusicSynth.SampleRate);
            Assert.Equal(3 * MusicFeeds.BufferSamples + 2205, loop);
            int v = audio.CreateVoice(clip);

            long FedWithin(Func<long, bool> until)
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                long fed;
                do
                {
                    audio.Update();
                    fed = audio.MusicFed(v);
                    if (until(fed)) break;
                    Thread.Sleep(5);
                } while (clock.Elapsed < TimeSpan.FromSeconds(5));
                return fed;
            }

            audio.Play(v, 1f, 1f, loop: true);
            Assert.True(FedWithin(f => f >= 3 * MusicFeeds.BufferSamples) >= 3 * MusicFeeds.BufferSamples, "a looping track is not fed");
            audio.Play(v, 1f, 1f, loop: false);
            Assert.True(audio.MusicFed(v) == 0, "playing again does not start over");
            long once = FedWithin(f => f >= loop);
            Thread.Sleep(300);
            audio.Update();
            Assert.Equal(loop, Math.Max(once, audio.MusicFed(v)));
            Assert.Empty(heard.Errors);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
