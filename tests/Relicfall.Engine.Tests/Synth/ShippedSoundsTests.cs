/*
 * Renders the .sfx files of the repository's content folder and holds them to limits a game sound
 * should meet. The file names become theory cases, so a bad sound fails under its own name, while
 * a separate fact compares the rendered folder with a list of names.
 */
using Relicfall.Engine.Audio.Synth;
using static Relicfall.Engine.Tests.Synth.SynthTestKit;

namespace Relicfall.Engine.Tests.Synth;

public class ShippedSoundsTests
{
    private static string SoundsFolder => Path.Combine(RepositoryRoot(), "content", "sounds");

    public static TheoryData<string> SoundFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the cases in the same order whatever order the file system
        // returns.
        foreach (string path in Directory.GetFiles(SoundsFolder, "*.sfx").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(SoundFiles))]
    public void Every_shipped_sound_renders_short_clean_and_audible(string file)
    {
        var clip = SfxSynth.RenderFile(Path.Combine(SoundsFolder, file));
        var s = clip.Samples!;
        Assert.InRange(clip.Length, 0.02, 2.0);
        Assert.True(Peak(s) > 0.15 * 32767, $"{file} is nearly silent: peak {Peak(s)}");
        // Leave headroom: the game layers several effects and the music on top of each other.
        Assert.True(Peak(s) < 0.9 * 32767, $"{file} is too hot: peak {Peak(s)}");
        // The last 44 samples must stay below 2 % of full scale, about 655, because a clip cut off
        // at a higher level ends in a click.
        Assert.True(Peak(s.AsSpan(s.Length - 44)) < 0.02 * 32767, $"{file} does not end near silence");
    }

    [Fact]
    public void The_game_has_every_sound_it_plays()
    {
        string[] wanted =
        [
            "step", "shot", "land", "die", "checkpoint", "pickup", "relic", "exit", "ui_click", "ui_move",
            "gate", "button", "rock", "spike", "drop", "bat", "boss_hit", "fireball", "lava",
        ];
        var clips = SfxSynth.RenderFolder(SoundsFolder);
        // The comparison runs one way: a missing name fails and is listed, an extra file passes.
        Assert.Empty(wanted.Except(clips.Keys));
    }
}
