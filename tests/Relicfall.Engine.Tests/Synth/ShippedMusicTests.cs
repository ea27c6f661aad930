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

    // The desktop plays music made as it goes: over the loop point and round again it must be the
    // loop the full render makes (up to a step of rounding where the mix adds up in another order).
    [Theory]
    [MemberData(nameof(TrackFiles))]
    public void A_streamed_track_sounds_as_its_rendered_loop_played_twice(string file)
    {
        var track = TrackFile.Load(Path.Combine(MusicFolder, file));
        var loop = MusicSynth.Render(track);
        var stream = new MusicStream(track);
        var heard = new short[loop.Length * 2 + 1000];
        // Odd reads, so block edges fall anywhere.
        for (int at = 0; at < heard.Length; at += 3001)
            stream.Read(heard.AsSpan(at, Math.Min(3001, heard.Length - at)));
        int worst = 0, where = 0;
        for (int i = 0; i < heard.Length; i++)
        {
            int d = Math.Abs(heard[i] - loop[i % loop.Length]);
            if (d > worst) (worst, where) = (d, i);
        }
        Assert.True(worst <= 2, $"{file}: {worst} apart at sample {where} of a {loop.Length}-sample loop");

        stream.Restart();
        var again = new short[5000];
        stream.Read(again);
        Assert.True(again.Select((s, i) => Math.Abs(s - loop[i])).Max() <= 2, $"{file}: a restart does not begin at the loop's start");
    }

    // The music worker makes every track for as long as it plays: after its start nothing new,
    // round the loop point and through a restart too (a note ringing on is carried, not held).
    [Theory]
    [MemberData(nameof(TrackFiles))]
    public void A_streamed_track_plays_on_without_allocating(string file)
    {
        var stream = new MusicStream(TrackFile.Load(Path.Combine(MusicFolder, file)));
        var buffer = new short[11025];
        stream.Read(buffer);
        int reads = stream.LoopSamples / buffer.Length + 2;
        Assert.Equal(0, Relicfall.Testing.Garbage.Of(() =>
        {
            for (int i = 0; i < reads; i++) stream.Read(buffer);
            stream.Restart();
            stream.Read(buffer);
        }));
    }

    [Fact]
    public void The_game_has_every_track_it_plays()
    {
        string[] names = Directory.GetFiles(MusicFolder, "*.track").Select(Path.GetFileNameWithoutExtension).ToArray()!;
        Assert.Empty(new[] { "intro", "boss", "wind", "cave", "end" }.Except(names));
    }
}
