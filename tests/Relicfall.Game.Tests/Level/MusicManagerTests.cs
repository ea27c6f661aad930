/*
 * Tests the music player's fades, its on/off setting, its survival across scenes, and the areas
 * that trigger music or sound. Most tests open an in-memory settings store, load a MusicFixture,
 * send a track request by message and step the time, then compare volumes with the share of the
 * fade that has passed. An ordinary request fades over 3 s, so 1.5 s means half volume. The area
 * tests put extra objects into scene "A" and call the trigger hook through Triggers.Enter.
 */
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;
using Relicfall.Game.State;
using Music = Relicfall.Game.Level.Dictionaries.Music;

namespace Relicfall.Game.Tests.Level;

public class MusicManagerTests
{
    /// <summary>
    /// Open this before the fixture: using variables are disposed in reverse order, so the store
    /// then outlives the runner that reads it.
    /// </summary>
    private static IDisposable Store() => SettingsStore.UseScoped(SettingsStore.InMemory());

    [Fact]
    public void ARequestedTrackFadesInOverThreeSecondsAndTheOthersFadeOut()
    {
        using var _ = Store();
        using var f = new MusicFixture().Load();
        using var log = f.Runner.Log.StartCapture();
        f.Send(Music.INTRO);
        Assert.Contains("INTRO", log.Lines);
        f.Seconds(1.5f);
        Assert.Equal(0.5f, f.Volume(Music.INTRO), 3);
        f.Seconds(1.5f);
        Assert.Equal(1f, f.Volume(Music.INTRO), 3);

        // Both fades run together: after 1.5 of 3 s the intro has dropped from 1 to 0.5 and the
        // cave has risen from 0 to 0.5.
        f.Send(Music.CAVE);
        f.Seconds(1.5f);
        Assert.Equal((0.5f, 0.5f), (f.Volume(Music.INTRO), f.Volume(Music.CAVE)), new Near());
        f.Seconds(1.5f);
        // The intro is stopped, to start over; the others only pause.
        Assert.False(f.Track(Music.INTRO).IsPlaying || f.Track(Music.INTRO).IsPaused);
        Assert.Equal(1f, f.Volume(Music.CAVE), 3);

        f.Send(Music.WIND);
        f.Seconds(3f);
        Assert.True(f.Track(Music.CAVE).IsPaused);
        // Remembers the position at the pause; a track started over would be about 0.5 s in, well
        // short of this.
        float pausedAt = f.Track(Music.CAVE).Time;
        f.Send(Music.CAVE);
        f.Seconds(0.5f);
        Assert.True(f.Track(Music.CAVE).IsPlaying);
        Assert.True(f.Track(Music.CAVE).Time >= pausedAt, "a paused track resumes where it was");
    }

    [Fact]
    public void TheSameTrackTwiceChangesNothingAndNoneLeavesTheMusicAlone()
    {
        using var _ = Store();
        using var f = new MusicFixture().Load();
        // A 6 s fade differs from the usual 3 s, so a repeated request that restarted the fade
        // would show in changeSpeed. After 1.5 s the volume is 1.5 / 6 = 0.25.
        f.Music.PlayIntro(6f);
        f.Seconds(1.5f);
        f.Send(Music.INTRO);
        f.Send(Music.NONE);
        Assert.Equal((Music.INTRO, 6f), (f.Music.nowPlay, f.Music.changeSpeed));
        Assert.Equal(0.25f, f.Volume(Music.INTRO), 3);
        f.Seconds(1.5f);
        Assert.Equal(0.5f, f.Volume(Music.INTRO), 3);
    }

    [Fact]
    public void ATrackChangeMidFadeTurnsThePreviousTrackBackFromWhereItIs()
    {
        using var _ = Store();
        using var f = new MusicFixture().Load();
        f.Send(Music.INTRO);
        f.Seconds(1.5f);
        f.Send(Music.BOSS);
        // The intro stands at 0.5 when the boss track is requested. In 0.9 s both move by 0.9 / 3
        // = 0.3, giving 0.5 - 0.3 = 0.2 and 0 + 0.3 = 0.3.
        f.Seconds(0.9f);
        Assert.Equal((0.2f, 0.3f), (f.Volume(Music.INTRO), f.Volume(Music.BOSS)), new Near());
    }

    [Fact]
    public void MusicOffSilencesEverythingQuicklyAndOnAgainStartsTheLastRequest()
    {
        using var _ = Store();
        using var f = new MusicFixture().Load();
        f.Send(Music.WIND);
        f.Seconds(3f);
        GameManager.SetCanPlayMusic(false);
        // Changing the setting is followed by this call, which makes the running player act on it.
        f.Music.CheckCanPlayMusic();
        // Half a second is enough here, where an ordinary fade would still be at about 0.83.
        f.Seconds(0.5f);
        Assert.False(f.Music.isRefreshed);
        Assert.True(f.Track(Music.WIND).IsPaused);
        Assert.Equal(0f, f.Volume(Music.WIND));

        // Requests while off are only remembered.
        f.Send(Music.CAVE);
        f.Seconds(1f);
        Assert.Equal(Music.CAVE, f.Music.nowPlay);
        Assert.False(f.Track(Music.CAVE).IsPlaying);

        GameManager.SetCanPlayMusic(true);
        f.Music.CheckCanPlayMusic();
        // Switching on takes up the remembered cave request from silence with the usual 3 s fade,
        // so it is at half volume now; the wind track, playing before the switch-off, stays
        // paused.
        f.Seconds(1.5f);
        Assert.Equal(0.5f, f.Volume(Music.CAVE), 3);
        Assert.True(f.Track(Music.WIND).IsPaused);
        f.Seconds(1.5f);
        Assert.Equal(1f, f.Volume(Music.CAVE), 3);
    }

    [Fact]
    public void MusicOffAtStartStartsNothing()
    {
        using var _ = Store();
        // Set before the fixture loads, so the player finds music off when it starts.
        GameManager.SetCanPlayMusic(false);
        using var f = new MusicFixture().Load();
        f.Send(Music.INTRO);
        f.Seconds(1f);
        Assert.Equal(0, AudioSystem.Of(f.Runner.Runtime).PlayingCount);
        Assert.False(f.Music.isEnable);
    }

    [Fact]
    public void StopPlayFadesEveryTrackOutAndEnds()
    {
        using var _ = Store();
        using var f = new MusicFixture().Load();
        f.Send(Music.END);
        f.Seconds(3f);
        f.Music.StopPlay(1f);
        // A straight fade would be at exactly 0.5 halfway through its second; the curve has to be
        // below that.
        f.Seconds(0.5f);
        Assert.True(f.Volume(Music.END) < 0.5f, "the steps grow as the countdown shrinks");
        // Makes 1.1 s in all, one frame past the 1 s countdown, so the end of the fade has been
        // handled.
        f.Seconds(0.6f);
        Assert.False(f.Music.isRefreshed);
        Assert.Equal(0, AudioSystem.Of(f.Runner.Runtime).PlayingCount);
    }

    [Fact]
    public void ThePlayerSurvivesSceneLoadsAndLaterCopiesRemoveThemselves()
    {
        using var _ = Store();
        using var f = new MusicFixture().Load();
        var first = f.Music;
        f.Send(Music.INTRO);
        f.Seconds(3f);

        f.Load("B");   // B brings its own copy
        Assert.Same(first, MusicManager.Instance);
        Assert.Single(f.Runner.Runtime.Objects, o => o.Name == "MusicManager");
        Assert.Same(first.GameObject, f.Runner.Runtime.Find("MusicManager"));
        Assert.True(f.Track(Music.INTRO).IsPlaying);
        Assert.Equal(1f, f.Volume(Music.INTRO), 3);

        // This scene brings no player, so the boss request can be answered just by the one carried
        // over from "A".
        f.Load("Empty");
        f.Send(Music.BOSS);
        f.Seconds(3f);
        Assert.Equal(1f, f.Volume(Music.BOSS), 3);
    }

    [Fact]
    public void AMusicAreaAsksOnceForItsTrackWhenTheCharacterEnters()
    {
        using var _ = Store();
        ChangeMusicArea? area = null;
        GameObject? player = null;
        using var f = new MusicFixture(b =>
        {
            area = b.Object("Area").AddComponent<ChangeMusicArea>();
            area.music = Music.CAVE;
            player = b.Object("Hero");
            player.Tag = "Player";
        }).Load();
        // An untagged object: the area must ignore it and stay ready for the character.
        var rock = new GameObject("Rock");

        Triggers.Enter(area!, rock);
        Assert.Equal(Music.NONE, f.Music.nowPlay);
        Triggers.Enter(area!, player!);
        Assert.Equal(Music.CAVE, f.Music.nowPlay);
        Assert.False(area!.isEnable);

        // Switching to another track makes a second firing visible: it would put CAVE back.
        // SetEnable(true) then arms the area again.
        f.Send(Music.WIND);
        Triggers.Enter(area, player!);
        Assert.Equal(Music.WIND, f.Music.nowPlay);
        area.SetEnable(true);
        Triggers.Enter(area, player!);
        Assert.Equal(Music.CAVE, f.Music.nowPlay);
    }

    [Fact]
    public void ASoundAreaPlaysOnceAtItsVolume()
    {
        using var _ = Store();
        SoundArea? area = null;
        GameObject? player = null;
        using var f = new MusicFixture(b =>
        {
            var obj = b.Object("Echo");
            obj.AddComponent<AudioSource>().Clip = new AudioClip("test_echo", 0.3f);
            area = obj.AddComponent<SoundArea>();
            area.volume = 0.4f;
            player = b.Object("Hero");
            player.Tag = "Player";
        }).Load();
        var source = area!.GameObject.GetComponent<AudioSource>()!;

        Triggers.Enter(area, player!);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Volume);
        // Outlasts the 0.3 s clip, so a source playing after the second entry would mean the area
        // had fired again.
        f.Seconds(0.5f);
        Triggers.Enter(area, player!);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Compares pairs of volumes with a tolerance of 0.001 in each part. The hash is constant
    /// because pairs that count as equal must share one, and a hash of the values would split near
    /// neighbours.
    /// </summary>
    private sealed class Near : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        public int GetHashCode((float, float) obj) => 0;
    }
}
