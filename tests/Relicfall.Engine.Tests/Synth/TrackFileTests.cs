/*
 * Pins down the .track text format through TrackFile: which texts are refused, how note names and
 * lengths turn into numbers, and what a complete track yields. The refusal cases feed small broken
 * texts to Parse and compare the reported file, line and key, so a change of wording passes but a
 * shifted line number does not. The two token parsers are tested directly, and the last test reads
 * a whole track with two channels.
 */
using Relicfall.Engine.Audio.Synth;
using Relicfall.Engine.Content;

namespace Relicfall.Engine.Tests.Synth;

public class TrackFileTests
{
    private const string Head = "tempo = 120\n[channel lead]\n";

    [Theory]
    [InlineData("[channel lead]\nnotes = C4 4\n", 1, "tempo")]                         // no tempo
    [InlineData("tempo = 400\n", 1, "tempo")]                                          // out of range
    [InlineData("tempo = 120\nswing = 0.2\n", 2, "swing")]                              // unknown head key
    [InlineData("tempo = 120\n", 1, "[channel]")]                                       // no channels
    [InlineData(Head + "notes = H4 4\n", 3, "notes")]                                   // not a note
    [InlineData(Head + "notes = C9 4\n", 3, "notes")]                                   // octave out of range
    [InlineData(Head + "notes = C4 3\n", 3, "notes")]                                   // not a note value
    [InlineData(Head + "notes = C4 4..\n", 3, "notes")]                                 // double dot
    [InlineData(Head + "notes = C4 4 E4\n", 3, "notes")]                                // pitch without length
    [InlineData(Head + "notes = C4+X4 4\n", 3, "notes")]                                // bad chord member
    [InlineData(Head + "wave = organ\nnotes = C4 4\n", 3, "wave")]                      // bad instrument value
    [InlineData(Head + "freq = 440\nnotes = C4 4\n", 3, "freq")]                        // set by each note
    [InlineData(Head + "gate = 0\nnotes = C4 4\n", 3, "gate")]                          // out of range
    [InlineData(Head + "release = 1\nrelease = 2\nnotes = C4 4\n", 4, "release")]       // repeated key
    [InlineData(Head + "lowpass_end = 300\nnotes = C4 4\n", 3, "lowpass_end")]          // sweep without a start
    [InlineData(Head + "wave = sine\n", 2, "notes")]                                    // no notes
    [InlineData(Head + "notes = C4 1\n[channel lead]\nnotes = C4 1\n", 4, "[channel lead]")] // same name twice
    [InlineData(Head + "notes = C4 1\n[voice bass]\n", 4, "[voice bass]")]              // unknown section
    [InlineData(Head + "notes = C4 1 C4 1 C4 1\n[channel bass]\nnotes = C2 1 C2 1\n", 4, "notes")] // 2 does not fit 3
    [InlineData("tempo = 20\n[channel a]\nnotes = C4 1~1~1~1~1~1~1~1~1~1~1~1~1~1~1~1\n", 1, "tempo")] // too long a loop
    public void Broken_tracks_are_refused_naming_file_line_and_key(string text, int line, string key)
    {
        var e = Assert.Throws<ContentException>(() => TrackFile.Parse(text, "broken.track"));
        // Comparing one tuple shows all three values when a case fails; a null member counts as an
        // empty key.
        Assert.Equal(("broken.track", line, key), (e.File, e.Line, e.Member ?? ""));
    }

    /// <summary>
    /// A key is 12 × (octave + 1) plus the semitone above C: Bb2 is 36 + 10 = 46 and B8 is 108 + 11
    /// = 119.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("Bb2", 46)]
    [InlineData("C0", 12)]
    [InlineData("B8", 119)]
    public void Note_names_are_keyboard_keys(string name, int key) => Assert.Equal(key, TrackFile.ParseKey(name));

    /// <summary>
    /// A beat is a quarter note, so a plain length is 4 / value. A dot multiplies by 1.5, a t by
    /// 2/3, and ~ adds: 1~2~8 is 4 + 2 + 0.5 = 6.5.
    /// </summary>
    [Theory]
    [InlineData("4", 1.0)]
    [InlineData("1", 4.0)]
    [InlineData("8", 0.5)]
    [InlineData("4.", 1.5)]
    [InlineData("8t", 1 / 3.0)]
    [InlineData("1~2~8", 6.5)]
    [InlineData("64", 1 / 16.0)]
    public void Lengths_are_note_values(string token, double beats) => Assert.Equal(beats, TrackFile.ParseLength(token)!.Value, 9);

    [Fact]
    public void Channels_read_their_instrument_and_notes()
    {
        const string text = """
            # a little tune
            tempo = 90
            volume = 0.8

            [channel lead]
            wave = square
            duty = 0.25
            release = 0.3
            gate = 0.7
            bend = -2
            bend_time = 0.1
            detune = 12
            notes = C4 8 E4 8 G4+B4 4   # a chord, and a sharp survives a comment: F#3
            notes = r 4 F#3 4 #

            [channel bass]
            wave = triangle
            notes = C2 1
            """;
        var track = TrackFile.Parse(text, "tune.track");
        // The track takes its name from the file name without the extension.
        Assert.Equal(("tune", 90.0, 0.8), (track.Name, track.Tempo, track.Volume));
        var lead = track.Channels[0];
        Assert.Equal(("lead", SfxLayer.Waveform.Square, 0.25), (lead.Name, lead.Instrument.Wave, lead.Instrument.Duty));
        Assert.Equal((0.3, 0.7, -2.0, 0.1, 12.0), (lead.Release, lead.Gate, lead.Bend, lead.BendTime, lead.Detune));
        // Both notes lines of the channel join into one sequence: three entries from the first,
        // two from the second.
        Assert.Equal([0.5, 0.5, 1, 1, 1], lead.Notes.Select(n => n.Beats));
        Assert.Equal([67, 71], lead.Notes[2].Keys);
        Assert.True(lead.Notes[3].IsRest);
        // F#3 is 48 + 6 = 54, so its # was read as a sharp and the lone # after it as a comment.
        Assert.Equal([54], lead.Notes[4].Keys);
        // The lead adds up to 0.5 + 0.5 + 1 + 1 + 1 = 4 beats, as long as the bass's single whole
        // note.
        Assert.Equal(4, track.LoopBeats);
        Assert.Equal(4 * 60 / 90.0, track.LoopSeconds, 9);
        Assert.NotEqual(lead.Instrument.Seed, track.Channels[1].Instrument.Seed);
    }
}
