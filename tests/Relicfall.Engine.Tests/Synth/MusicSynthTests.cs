/*
 * Renders small track texts through TrackFile.Parse and MusicSynth.Render and measures the
 * resulting samples with the helpers of SynthTestKit. There are 44100 samples to a second, so at
 * tempo 60 one beat is 44100 samples and the slices below are beat numbers times that.
 */
using Relicfall.Engine.Audio.Synth;
using static Relicfall.Engine.Tests.Synth.SynthTestKit;

namespace Relicfall.Engine.Tests.Synth;

public class MusicSynthTests
{
    private static short[] Render(string text) => MusicSynth.Render(TrackFile.Parse(text, "test.track"));

    [Fact]
    public void A_loop_lasts_its_beats_and_renders_the_same_every_time()
    {
        const string text = "tempo = 100\n[channel a]\nwave = noise\nnotes = C4 8 r 8 C4 4 r 2\n[channel b]\nwave = saw\nnotes = C3 4 E3 4 G3 2\n";
        var s = Render(text);
        // Both channels add up to 4 beats: in the first, two eighths are 1, the quarter 1 and the
        // half 2. At tempo 100 a beat lasts 0.6 s, so the loop is 105840 samples, give or take one
        // for rounding.
        Assert.InRange(s.Length, 4 * 0.6 * 44100 - 1, 4 * 0.6 * 44100 + 1);
        Assert.Equal(s, Render(text));
    }

    [Fact]
    public void Notes_sound_at_their_pitch_and_place()
    {
        var s = Render("tempo = 60\n[channel a]\nwave = sine\nattack = 0.01\nrelease = 0.05\ngate = 0.5\nnotes = r 4 A4 4 A5 4 r 4\n");
        Assert.Equal(0, Peak(s.AsSpan(0, 44100)));
        Assert.InRange(Frequency(s.AsSpan(44100 + 2000, 10000)), 436, 444);
        Assert.InRange(Frequency(s.AsSpan(88200 + 2000, 10000)), 872, 888);
        // The note starts at 44100, the gate of 0.5 closes 22050 later and the release of 0.05 s
        // takes 2205 more; 100 samples are spare. The slice ends before the next note at 88200.
        Assert.True(Peak(s.AsSpan(44100 + 22050 + 2205 + 100, 10000)) == 0, "released and silent before the next beat");
    }

    [Fact]
    public void A_short_channel_repeats_to_fill_the_loop()
    {
        // The whole rest sets the length at 4 beats, so the one-beat channel has to play four
        // times.
        var s = Render("tempo = 60\n[channel long]\nwave = sine\nnotes = r 1\n[channel short]\nwave = sine\ngate = 0.5\nrelease = 0\nnotes = A4 4\n");
        for (int beat = 0; beat < 4; beat++)
            Assert.True(Rms(s.AsSpan(beat * 44100 + 1000, 10000)) > 1000, $"beat {beat}");
    }

    [Fact]
    public void A_release_past_the_end_rings_on_at_the_start_of_the_loop()
    {
        var s = Render("tempo = 60\n[channel a]\nwave = sine\nrelease = 0.5\ngate = 1\nnotes = r 4 r 4 r 4 A4 4\n");
        // The last note fills its beat, so its 0.5 s release, 22050 samples, falls wholly past the
        // end and is heard at the start. By the second beat it is over.
        Assert.True(Rms(s.AsSpan(0, 4410)) > 500, "the tail of the last note opens the loop");
        Assert.Equal(0, Peak(s.AsSpan(44100, 44100)));
        // Seamless: the jump from the last sample to the first is an ordinary step of the wave.
        Assert.True(Math.Abs(s[0] - s[^1]) < 2000, $"{s[^1]} -> {s[0]}");
    }

    [Fact]
    public void Loud_chords_are_limited_not_wrapped()
    {
        var s = Render("tempo = 120\nvolume = 1\n[channel a]\nwave = sine\nvolume = 1\ndetune = 20\nnotes = C3+E3+G3+C4+E4+G4 1\n");
        Assert.True(Peak(s) <= 32767);
        Assert.True(LargestJump(s) < 8000, $"jump {LargestJump(s)}");
    }
}
