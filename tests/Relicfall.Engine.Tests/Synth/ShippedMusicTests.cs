using Relicfall.Engine.Audio.Synth;
using static Relicfall.Engine.Tests.Synth.SynthTestKit;

namespace Relicfall.Engine.Tests.Synth;

public class ShippedMusicTests
{
    private static string MusicFolder => Path.Combine(RepositoryRoot(), "content", "music");

    public static TheoryData<string> TrackFiles()
    {
        var data = new TheoryData<string>();
        foreach (string path in Directory.GetFiles(MusicFolder, "*.track").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(TrackFiles))]
    public void Every_shipped_track_is_a_clean_loop_of_half_a_minute_or_more(string file)
    {
        var clip = MusicSynth.RenderFile(Path.Combine(MusicFolder, file));
        var s = clip.Samples!;
        Assert.InRange(clip.Length, 30, 90);
        Assert.True(Rms(s) > 0.05 * 32767, $"{file} is too quiet: rms {Rms(s):0}");
        // Headroom for the effects that play over the music.
        Assert.True(Peak(s) < 0.9 * 32767, $"{file} is too hot: peak {Peak(s)}");
        // Wrapping round the loop is as smooth as any other step of the music.
        Assert.True(Math.Abs(s[0] - s[^1]) <= Math.Max(2000, LargestJump(s)), $"{file} clicks at the loop point");
    }

    [Fact]
    public void The_game_has_every_track_it_plays()
    {
        string[] names = Directory.GetFiles(MusicFolder, "*.track").Select(Path.GetFileNameWithoutExtension).ToArray()!;
        Assert.Empty(new[] { "intro", "boss", "wind", "cave", "end" }.Except(names));
    }
}
