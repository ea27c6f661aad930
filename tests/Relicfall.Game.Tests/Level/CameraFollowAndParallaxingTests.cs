/*
 * Runs the camera component in a one-level headless scene and checks its look-ahead, parallax,
 * shake, fades and the records kept at the end of the game. The nested Rig builds the scene; tests
 * move the target or call the camera, step frames and read the camera, cover and layers back. Time
 * passes only through those steps, so expected values follow from counting frames. Statistics sit
 * behind the static GameManager, so tests create the rig before touching them.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.State;
using static Relicfall.Game.Level.CameraFollowAndParallaxing.BlackStatus;

namespace Relicfall.Game.Tests.Level;

public class CameraFollowAndParallaxingTests
{
    /// <summary>A bare target, the camera rig with its cover, and parallax layers at the given depths.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the in-memory store is in force
        /// before the scene is built.
        /// </summary>
        private readonly IDisposable store = SettingsStore.UseScoped(SettingsStore.InMemory());
        public HeadlessRunner Runner { get; }
        public GameObject Target = null!;
        /// <summary>
        /// The scene builder assigns this on each load, so after a reload it is the new camera;
        /// keep a copy to look at the old one.
        /// </summary>
        public CameraFollowAndParallaxing Cam = null!;
        public UiImage Cover = null!;
        public GameObject[] Layers = [];
        public Vector3 CamPosition => Cam.Transform.Position;

        public Rig(params float[] layerDepths)
        {
            var scenes = new CodeSceneSource()
                .Add("Level1", b =>
                {
                    Target = b.Object("Target");
                    var canvas = b.Object("CoverCanvas");
                    canvas.AddComponent<Canvas>();
                    var black = b.Object("Black", Vector3.Zero, canvas);
                    Cover = black.AddComponent<UiImage>();
                    Layers = layerDepths.Select((z, i) => b.Object("Layer" + i, new Vector3(5, 2, z))).ToArray();
                    var cam = b.Object("MainCamera", new Vector3(0, 0, -10));
                    cam.Tag = "MainCamera";
                    cam.AddComponent<Relicfall.Engine.Rendering.Camera>();
                    Cam = new CameraFollowAndParallaxing { target = Target, black = black, backgrounds = Layers };
                    cam.AddComponent(Cam);
                })
                .Add("TheEnd", b => b.Object("EndMarker"));
            // At 0.02 s a frame, 50 frames make one second; the frame counts in the tests rest on
            // this.
            Runner = new HeadlessRunner(scenes, frameTime: 0.02f);
            Runner.Load("Level1");
        }

        public Rig Step(int frames = 1) { Runner.Step(frames); return this; }

        public void MoveTarget(float dx, float dy = 0) => Target.Transform.Position += new Vector3(dx, dy, 0);

        public void Dispose()
        {
            Runner.Dispose();
            store.Dispose();
        }
    }

    /// <summary>
    /// Size decides, not sign: 0.09 and -0.09 both stay under 0.1, so the 3 built up before loses
    /// one frame of decay, 0.5 * 0.02 = 0.01, and 2.99 is left.
    /// </summary>
    [Theory]
    [InlineData(0.11f, 3f)]
    [InlineData(-0.11f, -3f)]
    [InlineData(0.09f, 2.99f)]     // small steps let it decay
    [InlineData(-0.09f, 2.99f)]
    public void Look_ahead_jumps_to_three_on_a_step_above_a_tenth_and_otherwise_decays(float step, float expected)
    {
        using var rig = new Rig();
        rig.Step(1);
        rig.MoveTarget(0.5f);
        rig.Step(1);
        Assert.Equal(3f, rig.Cam.LookAheadPos.X, 4);
        rig.MoveTarget(step);
        rig.Step(1);
        Assert.Equal(expected, rig.Cam.LookAheadPos.X, 4);
    }

    [Fact]
    public void Standing_still_the_look_ahead_returns_at_half_a_unit_per_second()
    {
        using var rig = new Rig();
        rig.Step(1);
        rig.MoveTarget(-1f);
        rig.Step(1);
        rig.Step(100);                 // 2 s
        Assert.Equal(-2f, rig.Cam.LookAheadPos.X, 3);
        // Six more seconds would be worth 3 units and only 2 are left, so the decay must stop at
        // zero and not run on to the other side.
        rig.Step(300);
        Assert.Equal(Vector3.Zero, rig.Cam.LookAheadPos);
    }

    [Fact]
    public void Layers_move_by_a_fixed_share_of_the_camera_travel_and_stop_while_not_following()
    {
        // Depth 30 and 60 move with the camera by z/60; depth -10 against it by |z|/50; depth 0 stays.
        float[] depths = [30, 60, -10, 0];
        float[] share = [0.5f, 1f, -0.2f, 0f];
        using var rig = new Rig(depths);
        rig.Target.Transform.Position = new Vector3(8, 3, 0);
        rig.Step(50);
        var travel = rig.CamPosition - new Vector3(0, 0, -10);
        // Without this, a camera that never moved would pass, as the layers would simply match
        // their start positions.
        Assert.True(travel.X > 1f && travel.Y > 1f);
        for (int i = 0; i < depths.Length; i++)
            Assert.Equal(new Vector3(5 + share[i] * travel.X, 2 + share[i] * travel.Y, depths[i]), rig.Layers[i].Transform.Position);

        rig.Cam.SetFolow(false);
        var cam = rig.CamPosition;
        var layers = rig.Layers.Select(l => l.Transform.Position).ToArray();
        rig.Target.Transform.Position = new Vector3(-20, 0, 0);
        // These 0.4 s stay well inside the 3 s closing fade that the stop began; its end would
        // reload the level and replace the camera and layers compared below.
        rig.Step(20);
        Assert.Equal(cam, rig.CamPosition);
        Assert.Equal(layers, rig.Layers.Select(l => l.Transform.Position));
    }

    [Fact]
    public void A_new_shake_replaces_the_running_one()
    {
        using var rig = new Rig();
        rig.Cam.SetQuake(4);
        rig.Step(50);
        Assert.Equal(3f, rig.Cam.TimerQuakeOn, 3);
        rig.Cam.GameObject.SendMessage("SetQuake", 1);     // sent as a whole number
        // The new value replaces the 3 s still left; keeping the longer shake would give 3, adding
        // the two would give 4.
        Assert.Equal(1f, rig.Cam.TimerQuakeOn);
        // 49 frames are 0.98 s, just short of the end; two more reach 1.02 s, which leaves room
        // for rounding in the summed frame times.
        rig.Step(49);
        Assert.True(rig.Cam.TimerQuakeOn > 0f);
        rig.Step(2);
        Assert.True(rig.Cam.TimerQuakeOn <= 0f);
    }

    [Fact]
    public void The_opening_fade_flickers_unclamped_and_ends_after_two_seconds_with_the_cover_off()
    {
        using var rig = new Rig();
        // A second generator with the runtime's seed repeats the camera's draws. This holds only
        // while nothing else in the scene draws from the runtime's generator; one extra draw would
        // shift the values after it.
        var draws = new GameRandom(rig.Runner.Runtime.Random.Seed);
        float timer = 0f, highest = 0f;
        // 99 frames are 1.98 s, just short of the end at 2 s. In the first frame the alpha is 1.98
        // / 2 = 0.99 plus or minus up to 0.05, so it can pass 1.
        for (int frame = 0; frame < 99; frame++)
        {
            rig.Step(1);
            timer += 0.02f;
            float expected = (2f - timer) / 2f + draws.Range(-0.05f, 0.05f);
            Assert.Equal(expected, rig.Cover.Color.A, 5);
            Assert.Equal((1f, 1f, 1f), (rig.Cover.Color.R, rig.Cover.Color.G, rig.Cover.Color.B));
            highest = MathF.Max(highest, rig.Cover.Color.A);
            Assert.Equal(START, rig.Cam.Status);
            Assert.True(rig.Cover.GameObject.ActiveSelf);
        }
        Assert.True(highest > 1f, "the flicker at the opaque end goes past 1 and is passed on as it is");
        rig.Step(2);
        Assert.Equal(PLAY, rig.Cam.Status);
        Assert.Equal(0f, rig.Cover.Color.A);
        Assert.False(rig.Cover.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_closing_fade_passes_the_flicker_on_unclamped_at_both_ends()
    {
        using var rig = new Rig();
        var draws = new GameRandom(rig.Runner.Runtime.Random.Seed);
        // Takes one draw for each frame of the opening fade, including the frame in which START
        // ends, so that the copy stands where the camera's generator stands when the closing fade
        // begins.
        do { rig.Step(1); draws.Range(-0.05f, 0.05f); } while (rig.Cam.Status == START);

        rig.Cam.SetFolow(false);
        float timer = 0f, lowest = 1f, highest = 0f;
        // 149 frames are 2.98 s, short of the reload at 3 s. The base alpha runs from about 0.007
        // to 0.993, so the flicker can leave the range 0 to 1 at both ends.
        for (int frame = 0; frame < 149; frame++)
        {
            rig.Step(1);
            timer += 0.02f;
            float expected = timer / 3f + draws.Range(-0.05f, 0.05f);
            Assert.Equal(expected, rig.Cover.Color.A, 5);
            lowest = MathF.Min(lowest, expected);
            highest = MathF.Max(highest, expected);
        }
        // Both extremes come from the expected values, so this proves only that the draws reached
        // past the ends; the comparison in each frame shows that the camera did not clamp.
        Assert.True(lowest < 0f && highest > 1f);
        Assert.True(rig.Cover.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Deaths and time are settled separately, so 12 deaths in 900 s and then 20 in 800 s give 12
    /// and 800. Zero stored deaths are replaced when the stored time is 0 too, but kept beside a
    /// stored time of 700.
    /// </summary>
    [Theory]
    // best deaths, best time, run deaths, run time -> best deaths, best time
    [InlineData(0, 0f, 12, 900f, 12, 900f)]       // first finished game
    [InlineData(12, 900f, 20, 800f, 12, 800f)]
    [InlineData(12, 800f, 5, 1000f, 5, 800f)]
    [InlineData(0, 700f, 3, 600f, 0, 600f)]       // a best of no deaths stays
    [InlineData(5, 800f, 5, 800f, 5, 800f)]       // ties keep the stored bests
    public void The_end_game_settles_the_bests(int bestDies, float bestTime, int dies, float time, int newBestDies, float newBestTime)
    {
        using var rig = new Rig();
        GameManager.Statistic_SetBestDieCount(bestDies);
        GameManager.Statistic_SetBestGameTime(bestTime);
        GameManager.Statistic_ResetGameTime();
        GameManager.Statistic_AddGameTime(time);
        for (int i = 0; i < dies; i++) GameManager.Statistic_AddDieCount();
        GameManager.SetContinueButtonVisible(true);

        rig.Cam.SetEndGame();        // before any frame: the scene's own play time is 0
        Assert.Equal(END_GAME, rig.Cam.Status);
        Assert.Equal(newBestDies, GameManager.Statistic_GetBestDieCount());
        Assert.Equal(newBestTime, GameManager.Statistic_GetBestGameTime());
        Assert.True(GameManager.IsEndGame());
        Assert.False(GameManager.IsContinueButtonVisible());
    }

    [Fact]
    public void A_death_or_exit_during_the_end_game_fade_only_stops_the_follow()
    {
        using var rig = new Rig();
        using var log = rig.Runner.Log.StartCapture();
        rig.Step(10);
        rig.Cam.SetEndGame();
        float time = GameManager.Statistic_GetGameTime();
        Assert.Equal(0.2f, time, 4);
        rig.Runner.StepSeconds(6f);

        rig.Cam.SetFolow(false);
        Assert.False(rig.Cam.IsFalow);
        Assert.Equal(END_GAME, rig.Cam.Status);
        Assert.Equal(time, GameManager.Statistic_GetGameTime());
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Die: "));
        rig.Cam.SetEndGame();       // a second end-game request changes nothing either
        Assert.Equal(time, GameManager.Statistic_GetGameTime());

        // The fade keeps its own clock: 12 s from the end-game request, then the end scene.
        rig.Runner.StepSeconds(5.9f);
        Assert.Equal("Level1", rig.Runner.Runtime.SceneName);
        // 6 + 5.9 + 0.2 = 12.1 s since the first request; had either later call restarted the
        // fade, the level would still be running here.
        rig.Runner.StepSeconds(0.2f);
        Assert.Equal("TheEnd", rig.Runner.Runtime.SceneName);
        Assert.Equal(time, GameManager.Statistic_GetGameTime());
    }

    [Fact]
    public void A_second_stop_changes_nothing_and_a_resume_during_the_fade_only_follows_again()
    {
        using var rig = new Rig();
        using var log = rig.Runner.Log.StartCapture();
        rig.Step(25);
        rig.Cam.SetFolow(false);
        float time = GameManager.Statistic_GetGameTime();
        Assert.Equal(0.5f, time, 4);
        rig.Runner.StepSeconds(1f);
        rig.Cam.SetFolow(false);
        Assert.Equal(time, GameManager.Statistic_GetGameTime());
        Assert.Equal(2, log.Lines.Count());    // "Die: 0" and "GameTime: 0.5", once

        rig.Cam.SetFolow(true);
        Assert.True(rig.Cam.IsFalow);
        Assert.Equal(END, rig.Cam.Status);
        Assert.Equal(time, GameManager.Statistic_GetGameTime());
        rig.Target.Transform.Position = new Vector3(4, 0, 0);
        rig.Step(50);
        Assert.True(rig.CamPosition.X > 1f);

        // Still the one fade, 3 s from the first stop.
        var first = rig.Cam;
        // 1 s before the second stop, 1 s of following and 0.9 s here make 2.9 s; the next 0.2 s
        // pass 3 s. A fade restarted by the second stop would only be at 2.1 s by then.
        rig.Runner.StepSeconds(0.9f);
        Assert.Same(first, rig.Cam);
        rig.Runner.StepSeconds(0.2f);
        Assert.Equal(-1, first.Status);
        Assert.NotSame(first, rig.Cam);       // the level was loaded again
    }

    [Fact]
    public void Jumping_onto_the_target_keeps_the_camera_depth_and_adds_the_offset()
    {
        using var rig = new Rig();
        rig.Cam.addedDistanse = new Vector3(1, 2, 3);
        rig.Target.Transform.Position = new Vector3(30, -4, 0);
        rig.Cam.SetTargetPositionNow();
        Assert.Equal(new Vector3(31, -2, -10), rig.CamPosition);

        // The jump is not taken for a step of the target: no look-ahead swing afterwards.
        rig.Runner.Step(1);
        // Moving 30 units within one frame is far above the 0.1 limit and would otherwise give a
        // look-ahead of 3.
        Assert.Equal(0f, rig.Cam.LookAheadPos.X);
    }
}
