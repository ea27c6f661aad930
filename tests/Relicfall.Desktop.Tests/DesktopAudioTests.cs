using Relicfall.Engine.Audio;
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

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over 20 plays");
    }
}
