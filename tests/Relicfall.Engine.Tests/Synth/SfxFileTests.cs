/*
 * Checks how effect texts become layers: SfxFile.Parse is given broken texts, which must raise a
 * ContentException that points at the fault, and one full text whose keys must all arrive in the
 * right properties. Effects built in code do not pass through the parser, so the last test hands
 * them straight to SfxSynth.Render, which has to check them itself and answers with an
 * ArgumentException.
 */
using Relicfall.Engine.Audio.Synth;
using Relicfall.Engine.Content;

namespace Relicfall.Engine.Tests.Synth;

public class SfxFileTests
{
    /// <summary>
    /// Each row gives the text, the line to blame, counted from 1 with comments and blank lines
    /// included, and the key to name. A repeated key is blamed on its second line, an empty layer
    /// on its own header. Faults of a whole layer are pinned on one of its keys: with attack,
    /// sustain and decay all 0 it is the sustain line, and with 8 + 1 + 2 = 11 seconds it is the
    /// decay line.
    /// </summary>
    [Theory]
    [InlineData("wave = square\nfrequency = 440\n", 2, "frequency")]            // unknown key
    [InlineData("freq = 4x0\n", 1, "freq")]                                      // bad number
    [InlineData("freq = NaN\n", 1, "freq")]                                      // not a finite number
    [InlineData("# tone\n\nvolume = 1.5\n", 3, "volume")]                        // out of range
    [InlineData("freq = 5\n", 1, "freq")]                                        // below range
    [InlineData("wave = sawtooth\n", 1, "wave")]                                 // unknown waveform
    [InlineData("slide = curvy\n", 1, "slide")]                                  // unknown slide shape
    [InlineData("arp_loop = yes\n", 1, "arp_loop")]                              // not a flag
    [InlineData("arp = 0 4 x\n", 1, "arp")]                                      // bad note in a list
    [InlineData("arp = 0 60\n", 1, "arp")]                                       // note out of range
    [InlineData("seed = 1.5\n", 1, "seed")]                                      // not whole
    [InlineData("crush_bits = 0\n", 1, "crush_bits")]                            // out of range
    [InlineData("freq = 440\nfreq = 220\n", 2, "freq")]                          // repeated key
    [InlineData("freq =\n", 1, "freq")]                                          // missing value
    [InlineData("freq 440\n", 1, "freq 440")]                                    // no '='
    [InlineData("= 440\n", 1, "")]                                               // no key
    [InlineData("freq = 440\n[voice]\nfreq = 220\n", 2, "[voice]")]              // unknown section
    [InlineData("freq = 440\n[layer]\n# nothing\n[layer]\nfreq = 9\n", 2, "[layer]")] // empty layer
    [InlineData("lowpass_end = 500\n", 1, "lowpass_end")]                        // sweep without a start
    [InlineData("freq = 440\n\n[layer]\nattack = 0\nsustain = 0\ndecay = 0\n", 5, "sustain")] // no length
    [InlineData("delay = 8\nsustain = 1\ndecay = 2\n", 3, "decay")]             // too long
    [InlineData("# only a comment\n\n", 1, "")]                                  // no sound at all
    public void Broken_files_are_refused_naming_file_line_and_key(string text, int line, string key)
    {
        var e = Assert.Throws<ContentException>(() => SfxFile.Parse(text, "broken.sfx"));
        // Member may be null when there is no key to name, which the rows write as an empty key.
        Assert.Equal(("broken.sfx", line, key), (e.File, e.Line, e.Member ?? ""));
        // The field part of the message is dropped when there is no key, so the expected start has
        // two forms.
        Assert.StartsWith(key.Length > 0 ? $"broken.sfx line {line}, field '{key}': " : $"broken.sfx line {line}: ", e.Message);
    }

    [Fact]
    public void Every_key_reaches_its_layer()
    {
        // Gives every key of the first layer a value, and the second layer just three, so that
        // what is left out there can be checked as well. The comments, one on a line of its own
        // and one after a value, must be skipped.
        const string text = """
            # crack then boom
            wave = pitched_noise   # trailing comment
            freq = 1200
            freq_end = 300
            slide = linear
            slide_time = 0.05
            duty = 0.25
            duty_end = 0.4
            vibrato_depth = 0.5
            vibrato_rate = 7
            tremolo_depth = 0.3
            tremolo_rate = 20
            attack = 0.001
            sustain = 0.02
            punch = 0.6
            decay = 0.1
            decay_curve = 2
            lowpass = 4000
            lowpass_end = 800
            resonance = 0.2
            highpass = 100
            highpass_end = 50
            crush_bits = 8
            crush_rate = 11025
            volume = 0.7
            seed = 42
            arp = 0 4 7 12
            arp_step = 0.04
            arp_loop = true
            repeat = 0.2

            [layer]
            wave = sine
            freq = 60
            delay = 0.01
            """;
        // Turning the line ends into CRLF checks that no carriage return sticks to a value or a
        // section header.
        var effect = SfxFile.Parse(text.Replace("\n", "\r\n"), "shot.sfx");
        // The effect is named after the file, without its extension.
        Assert.Equal("shot", effect.Name);
        Assert.Equal(2, effect.Layers.Count);
        var a = effect.Layers[0];
        Assert.Equal(SfxLayer.Waveform.PitchedNoise, a.Wave);
        // The numbers within each of these tuples differ, so two swapped properties would fail.
        // Taking .Value from an optional setting throws if its key was never stored.
        Assert.Equal((1200.0, 300.0, SfxLayer.SlideShape.Linear, 0.05), (a.Frequency, a.FrequencyEnd!.Value, a.Slide, a.SlideTime!.Value));
        Assert.Equal((0.25, 0.4, 0.5, 7.0, 0.3, 20.0), (a.Duty, a.DutyEnd!.Value, a.VibratoDepth, a.VibratoRate, a.TremoloDepth, a.TremoloRate));
        Assert.Equal((0.001, 0.02, 0.6, 0.1, 2.0), (a.Attack, a.Sustain, a.Punch, a.Decay, a.DecayCurve));
        Assert.Equal((4000.0, 800.0, 0.2, 100.0, 50.0), (a.Lowpass!.Value, a.LowpassEnd!.Value, a.Resonance, a.Highpass!.Value, a.HighpassEnd!.Value));
        Assert.Equal((8, 11025.0, 0.7, 42), (a.CrushBits!.Value, a.CrushRate!.Value, a.Volume, a.Seed));
        Assert.Equal([0.0, 4, 7, 12], a.Arpeggio);
        Assert.Equal((0.04, true, 0.2), (a.ArpeggioStep, a.ArpeggioLoop, a.Repeat!.Value));

        var b = effect.Layers[1];
        Assert.Equal((SfxLayer.Waveform.Sine, 60.0, 0.01), (b.Wave, b.Frequency, b.Delay));
        // Optional settings start out unset in each layer; the sweep and the filter of the first
        // layer must not carry over.
        Assert.Null(b.FrequencyEnd);
        Assert.Null(b.Lowpass);
        Assert.Equal(2, b.Seed); // each layer draws different noise unless told otherwise
        // A layer's Length leaves out its delay, so the end of the second layer is 0.01 + Length.
        // The first ends at 0.001 + 0.02 + 0.1 = 0.121 s, and the effect lasts as long as the
        // layer that ends last.
        Assert.Equal(0.01 + b.Length, effect.Length, 9);
    }

    [Fact]
    public void Code_built_effects_are_checked_before_rendering()
    {
        // The first layer is valid and the second is not. With no file or line to point at, the
        // message counts layers from 1 and uses the key's spelling from the file format.
        var bad = new SfxParams("bad", new SfxLayer { Frequency = 440 }, new SfxLayer { Lowpass = 5 });
        var e = Assert.Throws<ArgumentException>(() => SfxSynth.Render(bad));
        Assert.Contains("layer 2, key 'lowpass'", e.Message);
        // An effect without layers is refused too, as the parser does with a file that holds only
        // comments.
        Assert.Throws<ArgumentException>(() => SfxSynth.Render(new SfxParams("none")));
    }
}
