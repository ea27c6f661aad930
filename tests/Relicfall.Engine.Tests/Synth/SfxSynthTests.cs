/*
 * Renders effect texts to 16-bit samples and judges them by measurement instead of stored
 * recordings: length, peak, loudness, pitch and the size of steps between neighbouring samples.
 * Render and most of the measures come from SynthTestKit. Times turn into sample positions at
 * 44100 a second, and levels are given as fractions of 32767, the largest sample. Slices keep
 * clear of the edges between phases where a mixed reading would blur the result.
 */
using Relicfall.Engine.Audio.Synth;
using static Relicfall.Engine.Tests.Synth.SynthTestKit;

namespace Relicfall.Engine.Tests.Synth;

public class SfxSynthTests
{
    private const string NoisyShot = """
        wave = noise
        attack = 0
        sustain = 0.02
        decay = 0.1
        lowpass = 5000
        volume = 0.6
        seed = 7
        [layer]
        wave = square
        freq = 150
        freq_end = 40
        sustain = 0.05
        decay = 0.1
        punch = 0.5
        """;

    [Fact]
    public void Same_file_gives_the_same_samples_and_the_seed_changes_the_noise()
    {
        Assert.Equal(Render(NoisyShot), Render(NoisyShot));
        // Replace has to find "seed = 7" exactly as it stands in NoisyShot; otherwise both texts
        // would be the same and the check would fail.
        Assert.NotEqual(Render(NoisyShot), Render(NoisyShot.Replace("seed = 7", "seed = 8")));
    }

    [Theory]
    [InlineData(0.01, 0.1, 0.09, 0.0)]
    [InlineData(0.0, 0.0, 0.06, 0.0)]
    [InlineData(0.003, 0.05, 0.1, 0.05)]
    [InlineData(0.1, 0.3, 0.3, 0.0)]
    public void Length_is_delay_plus_attack_sustain_and_decay(double attack, double sustain, double decay, double delay)
    {
        var s = Render($"attack = {attack}\nsustain = {sustain}\ndecay = {decay}\ndelay = {delay}\n");
        // In the third row 0.05 + 0.003 + 0.05 + 0.1 = 0.203 s gives 8952.3 samples. Such lengths
        // are not whole, hence the margin of one on either side.
        Assert.InRange(s.Length, (delay + attack + sustain + decay) * 44100 - 1, (delay + attack + sustain + decay) * 44100 + 1);
    }

    [Fact]
    public void A_tone_rises_holds_and_fades_to_silence()
    {
        var s = Render("wave = sine\nfreq = 440\nattack = 0.02\nsustain = 0.1\ndecay = 0.08\nvolume = 0.5\n");
        Assert.InRange(s.Length, 8819, 8821);
        Assert.InRange(Peak(s), 0.45 * 32767, 0.55 * 32767);
        // The first 44 samples are about a twentieth of the 882-sample attack, so a straight rise
        // to 0.5 reaches about 0.025 of full scale by then.
        Assert.True(Peak(s.AsSpan(0, 44)) < 0.03 * 32767, "starts from silence");
        // Samples 2000 to 4000 lie inside the sustain, which runs from 882 to 5292. A sine with a
        // peak of 0.5 has an RMS of about 0.35, so 0.3 allows little sag.
        Assert.True(Rms(s.AsSpan(2000, 2000)) > 0.3 * 32767, "holds during the sustain");
        Assert.True(Peak(s.AsSpan(s.Length - 44)) < 0.01 * 32767, "ends near silence");
        Assert.InRange(Frequency(s.AsSpan(2000, 4000)), 435, 445);
    }

    [Fact]
    public void Silence_before_a_delayed_layer_is_true_silence()
    {
        var s = Render("wave = noise\ndelay = 0.05\nsustain = 0.05\ndecay = 0\n");
        // 0.05 s is 2205 samples. They must be exactly 0, not merely quiet.
        Assert.Equal(0, Peak(s.AsSpan(0, 2205)));
        Assert.True(Peak(s.AsSpan(2205)) > 0.2 * 32767);
    }

    [Fact]
    public void An_overdriven_mix_bends_at_full_scale_instead_of_wrapping()
    {
        string loud = "wave = sine\nfreq = 110\nvolume = 1\npunch = 1\nsustain = 0.1\n";
        var s = Render(loud + "[layer]\n" + loud + "[layer]\n" + loud);
        Assert.True(Peak(s) <= 32767);
        // The peak must also come close to full scale, so turning the whole mix down to make it
        // fit would not pass.
        Assert.True(Peak(s) > 0.95 * 32767);
        // Three sines in phase move smoothly even when squashed; a wrap would jump by ~65535.
        Assert.True(LargestJump(s) < 2000, $"jump {LargestJump(s)}");
    }

    [Theory]
    [InlineData("exp")]
    [InlineData("linear")]
    public void Pitch_slides_from_start_to_end(string shape)
    {
        var s = Render($"wave = sine\nfreq = 200\nfreq_end = 800\nslide = {shape}\nslide_time = 0.2\nattack = 0\nsustain = 0.4\ndecay = 0\n");
        // 441 samples are 10 ms, a twentieth of the slide, so the pitch has hardly left 200.
        Assert.InRange(Frequency(s.AsSpan(0, 441)), 190, 225);
        // The slide is over after 0.2 s, sample 8820, so from 10000 on the pitch must stand still
        // at 800.
        Assert.InRange(Frequency(s.AsSpan(10000, 4000)), 795, 805);
        // 441 samples centred on 4410, half of the slide. The exponential middle is the root of
        // 200 × 800, which is 400, and the linear one is 500, so neither shape can pass in the
        // other's range.
        double middle = Frequency(s.AsSpan(4410 - 220, 441));
        // Halfway through, an exponential slide sits at the geometric middle, a linear one at the arithmetic.
        Assert.InRange(middle, shape == "exp" ? 370 : 480, shape == "exp" ? 430 : 520);
    }

    [Fact]
    public void Arpeggio_steps_through_semitones_and_repeat_restarts_it()
    {
        var s = Render("wave = sine\nfreq = 440\narp = 0 12\narp_step = 0.05\nrepeat = 0.1\nattack = 0\nsustain = 0.2\ndecay = 0\n");
        // Each step lasts 2205 samples and 12 semitones double the pitch, so the slices hear 440,
        // then 880, then 440 again once the repeat at sample 4410 starts over. Each slice begins
        // about 200 samples after a change.
        Assert.InRange(Frequency(s.AsSpan(200, 1800)), 430, 450);
        Assert.InRange(Frequency(s.AsSpan(2405, 1800)), 870, 890);
        Assert.InRange(Frequency(s.AsSpan(4610, 1800)), 430, 450);
    }

    [Fact]
    public void Lowpass_takes_the_edge_off_noise_and_highpass_keeps_it()
    {
        const string noise = "wave = noise\nsustain = 0.2\nvolume = 0.5\n";
        double Roughness(string text)
        {
            var s = Render(text);
            // Dividing by the RMS takes loudness out, since a filter also makes the noise quieter.
            // The floor of 1 avoids dividing by zero on silence.
            return LargestJumpMean(s) / Math.Max(1, Rms(s));
        }
        double plain = Roughness(noise), low = Roughness(noise + "lowpass = 500\n"), high = Roughness(noise + "highpass = 8000\n");
        Assert.True(low < plain * 0.3, $"low {low} plain {plain}");
        Assert.True(high > plain, $"high {high} plain {plain}");
    }

    /// <summary>
    /// Averages the absolute steps between neighbouring samples, not the largest ones. The
    /// subtraction is done in int, so a swing from one end of the short range to the other does not
    /// overflow.
    /// </summary>
    private static double LargestJumpMean(short[] s)
    {
        double sum = 0;
        for (int i = 1; i < s.Length; i++) sum += Math.Abs(s[i] - s[i - 1]);
        return sum / s.Length;
    }

    [Theory]
    [InlineData("square")]
    [InlineData("saw")]
    [InlineData("triangle")]
    [InlineData("sine")]
    [InlineData("noise")]
    [InlineData("pitched_noise")]
    public void Extreme_settings_stay_finite_and_audible(string wave)
    {
        // A NaN or a runaway filter would end as silence (or garbage) long before the end of the sound.
        var s = Render($"wave = {wave}\nfreq = 19000\nfreq_end = 40\nduty = 0.05\nduty_end = 0.95\nvibrato_depth = 12\nvibrato_rate = 100\n"
            + "tremolo_depth = 0.9\npunch = 1\nlowpass = 20000\nlowpass_end = 300\nresonance = 0.95\nhighpass = 20\nhighpass_end = 200\n"
            + "crush_bits = 4\ncrush_rate = 8000\nvolume = 1\nattack = 0\nsustain = 0.5\ndecay = 0\n");
        // Listens from three quarters of the way in, for an eighth of the length, when the sweeps
        // have had time to do harm and the sound, with no decay, should still be running.
        Assert.True(Rms(s.AsSpan(s.Length * 3 / 4, s.Length / 8)) > 0.01 * 32767, wave);
        Assert.True(Peak(s) <= 32767);
    }

    [Fact]
    public void Clip_carries_name_rate_and_length()
    {
        var clip = SfxSynth.RenderClip(SfxFile.Parse("sustain = 0.25\ndecay = 0.25\nattack = 0\n", "tick.sfx"));
        // 0.25 + 0.25 = 0.5 s is 22050 samples, and the name is the file's without its extension.
        Assert.Equal(("tick", 44100, 22050), (clip.Name, clip.SampleRate, clip.Samples!.Length));
        Assert.Equal(0.5, clip.Length, 6);
    }
}
