/*
 * Plays the final heart and the end of the game headless. Most tests use Rig, which assembles a
 * one-floor "Level12" from shipped templates, wires the references between them, and runs ten
 * frames before a test starts; the test then drives the explorer by keys, or calls the heart or
 * the trigger directly, and reads the camera, sounds and GameManager statistics. The allocation
 * test runs the real last level instead and measures garbage during steady fire.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Enemies;
using Relicfall.Game.Level;
using Relicfall.Game.Mechanisms;
using Relicfall.Game.Player;
using Relicfall.Game.State;
using static Relicfall.Game.Level.CameraFollowAndParallaxing.BlackStatus;

namespace Relicfall.Game.Tests.Enemies;

/// <summary>
/// The shipped heart and closing trigger with the shipped explorer, camera and level master on a
/// floor: the explorer at x = 0 facing right, the heart at heartX, and the end button beyond it.
/// </summary>
public class HeartTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// A field initializer, so it runs before the constructor body and the GameManager calls
        /// there already write to the scoped store.
        /// </summary>
        private readonly IDisposable store = SettingsStore.UseScoped(SettingsStore.InMemory());
        public HeadlessRunner Runner { get; }
        /// <summary>
        /// Filled in by the scene delegate when the runner loads "Level12", which happens inside
        /// the constructor.
        /// </summary>
        public GameObject Player = null!, Heart = null!, Button = null!;
        public BossHeart Boss => Heart.GetComponent<BossHeart>()!;
        public CameraFollowAndParallaxing Cam => Runner.Get<CameraFollowAndParallaxing>("MainCamera");
        public AudioSource Beat => Heart.Transform.Find("Beat")!.GameObject.GetComponent<AudioSource>()!;
        public AudioSource Kill => Heart.Transform.Find("KillSound")!.GameObject.GetComponent<AudioSource>()!;

        public Rig(float heartX = 6f, float? health = null, bool sounds = true, bool pressTurnOn = true, float buttonX = 12f)
        {
            GameManager.SetCanPlaySounds(sounds);
            // Matches the scene's name; the finish count is later read from the score of level 12.
            GameManager.SetLevel(12);
            GameManager.SetHasGun0(true);
            var source = GameSetup.OpenContent();
            var scenes = new CodeSceneSource().Add("Level12", rt =>
            {
                var floor = new GameObject("Floor");
                // Centred at -0.5 and one unit high, so its top lies at y = 0, where the heart and
                // the button are placed.
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider2D>().Size = new Vector2(200, 1);
                var gm = source.BuildTemplate("level_master");
                Player = source.BuildTemplate("player");
                Player.Transform.Position = new Vector3(0, 0.02f, 0);
                Player.GetComponent<PlatformerCharacter2D>()!.gm = gm;
                Heart = source.BuildTemplate("heart");
                Heart.Transform.Position = new Vector3(heartX, 0, 0);
                if (health is { } h) Heart.GetComponent<BossHeart>()!.health = h;
                var trigger = source.BuildTemplate("closing_trigger");
                Button = source.BuildTemplate("pressure_button");
                Button.Transform.Position = new Vector3(buttonX, 0, 0);
                var press = Button.GetComponent<ButtonPlatform>()!;
                // Templates arrive without knowing each other, so the links are set here: button
                // to trigger, camera to explorer, master to camera, explorer to master.
                press.gate = trigger;
                press.pressTurnOn = pressTurnOn;
                var cam = source.BuildTemplate("main_camera");
                cam.GetComponent<CameraFollowAndParallaxing>()!.target = Player;
                gm.GetComponent<GameMaster>()!.camera = cam;
                return [floor, gm, Player, Heart, trigger, Button, cam];
            }).Add("TheEnd", (Func<Runtime, IReadOnlyList<GameObject>>)(rt => [new GameObject("EndMarker")]));
            Runner = new HeadlessRunner(scenes, frameTime: 1f / 60f);
            // The runtime is prepared before Load, as the scene's objects begin to run from there.
            GameSetup.Prepare(Runner.Runtime, source);
            Runner.Load("Level12").Step(10);
        }

        public float X => Player.Transform.Position.X;

        public void Dispose()
        {
            Runner.Dispose();
            store.Dispose();
        }
    }

    [Fact]
    public void Ten_shots_fell_the_heart_and_open_the_passage_it_blocked()
    {
        using var rig = new Rig();
        Assert.True(rig.Beat.IsPlaying, "the heartbeat sounds from the start");

        // The heart fills the passage: walking into it stops the explorer at its side.
        rig.Runner.Input.Press(KeyCode.RightArrow);
        rig.Runner.StepSeconds(2f);
        rig.Runner.Input.Release(KeyCode.RightArrow);
        // The heart's centre is at 6, so stopping short of 5 means its side held the explorer.
        Assert.InRange(rig.X, 3.5f, 5f);
        rig.Runner.Input.Press(KeyCode.LeftControl);
        // Shots come 0.7 s apart, the first at once: 5.95 s holds nine, at 0 to 5.6 s. The extra
        // half interval keeps the check well away from the moment of a shot.
        rig.Runner.StepSeconds(0.7f * 8.5f);
        Assert.False(rig.Boss.isDie);
        // Nine hits of 20 leave 20 of 200, so the heart lives and the tenth shot, within the next
        // 0.7 s, brings it to zero.
        Assert.Equal(200f - 9 * 20f, rig.Boss.health);
        rig.Runner.StepSeconds(0.7f);
        Assert.True(rig.Boss.isDie);

        // The living and the dead look are swapped by scale: zero hides the body, one shows the
        // remains.
        Assert.Equal(Vector3.Zero, rig.Boss.body!.Transform.LocalScale);
        Assert.Equal(Vector3.One, rig.Boss.die!.Transform.LocalScale);
        var collider = rig.Heart.GetComponent<Collider2D>()!;
        Assert.True(collider.IsTrigger);
        Assert.False(collider.Enabled);
        Assert.False(rig.Beat.IsPlaying);
        Assert.True(rig.Kill.IsPlaying);
        // The camera's quake timer was set by the death and has had less than 0.7 s to run down.
        Assert.InRange(rig.Cam.TimerQuakeOn, 2f, 3f);

        // Shots after the death go through: nothing more is taken and nothing happens again.
        float health = rig.Boss.health;
        rig.Runner.StepSeconds(2.5f);
        rig.Runner.Input.Release(KeyCode.LeftControl);
        Assert.Equal(health, rig.Boss.health);
        // After another 2.5 s the timer is nearly out. If a later shot, or the direct Die call
        // below, started the quake again, the value would be back above 2.
        Assert.InRange(rig.Cam.TimerQuakeOn, 0f, 0.6f);
        rig.Boss.Die();
        Assert.InRange(rig.Cam.TimerQuakeOn, 0f, 0.6f);

        rig.Runner.Input.Press(KeyCode.RightArrow);
        rig.Runner.StepSeconds(1f);
        // Past the heart's centre at 6, which the explorer could not reach while the collider was
        // on.
        Assert.True(rig.X > 7f, $"explorer at {rig.X}, still held by the heart");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_heart_without_health_dies_in_its_first_frame(float health)
    {
        // Nothing hits this heart: the ten frames the rig runs on its own must be enough for it to
        // die of its starting health.
        using var rig = new Rig(health: health);
        Assert.True(rig.Boss.isDie);
        Assert.False(rig.Heart.GetComponent<Collider2D>()!.Enabled);
        Assert.False(rig.Beat.IsPlaying);
    }

    [Fact]
    public void With_sounds_off_the_heart_makes_none()
    {
        using var rig = new Rig(sounds: false);
        Assert.False(rig.Beat.IsPlaying);
        // More than the heart's 200 health, so one call kills it and the kill sound would be due.
        rig.Boss.Pein(500);
        rig.Runner.Step(2);
        Assert.True(rig.Boss.isDie);
        Assert.False(rig.Kill.IsPlaying);
        Assert.False(rig.Beat.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_button_ends_the_game_whichever_way_it_is_set_and_settles_the_run_once(bool pressTurnOn)
    {
        // The button is near at 3 and the heart far off at 30, so the explorer reaches the button
        // without being stopped.
        using var rig = new Rig(heartX: 30f, buttonX: 3f, pressTurnOn: pressTurnOn);
        // Made visible first, so that finding it hidden later shows that the ending changed it.
        // The single death counted next gives the best death count a value to be checked against.
        GameManager.SetContinueButtonVisible(true);
        GameManager.Statistic_AddDieCount();
        rig.Runner.Input.Press(KeyCode.RightArrow);
        int frames = 0;
        while (rig.Cam.Status != END_GAME && frames++ < 600) rig.Runner.Step();
        // The loop gives up after 600 frames, ten seconds, so a button that does not work fails
        // here instead of hanging the run.
        Assert.Equal(END_GAME, rig.Cam.Status);
        float time = GameManager.Statistic_GetGameTime();
        Assert.True(time > 0f);
        // The store is new, so this first finished run must also be the best one.
        Assert.Equal(time, GameManager.Statistic_GetBestGameTime());
        Assert.Equal(1, GameManager.Statistic_GetBestDieCount());
        Assert.True(GameManager.IsEndGame());
        Assert.False(GameManager.IsContinueButtonVisible());
        Assert.Equal(1, GameManager.GetLevelScore(12).finishCount);

        // Off the button and back on: the trigger fires again, the camera settles nothing twice.
        rig.Runner.StepSeconds(1f);
        rig.Runner.Input.Release(KeyCode.RightArrow);
        rig.Runner.Input.Press(KeyCode.LeftArrow);
        rig.Runner.StepSeconds(1.5f);
        rig.Runner.Input.Release(KeyCode.LeftArrow);
        rig.Runner.StepSeconds(2f);
        Assert.Equal(time, GameManager.Statistic_GetGameTime());
        Assert.Equal(1, GameManager.GetLevelScore(12).finishCount);
        // About 4.5 s after the end began the level is still loaded; 8 s later the scene must have
        // changed.
        Assert.Equal("Level12", rig.Runner.Runtime.SceneName);
        rig.Runner.StepSeconds(8f);
        Assert.Equal("TheEnd", rig.Runner.Runtime.SceneName);
        // Leaving the level must not add its time again.
        Assert.Equal(time, GameManager.Statistic_GetGameTime());
    }

    [Fact]
    public void The_end_during_a_closing_fade_counts_the_scene_time_once()
    {
        using var rig = new Rig();
        rig.Runner.StepSeconds(1f);
        // Starts the closing fade, which already adds the scene's time to the total. The ending
        // that follows has to notice this and add nothing.
        rig.Cam.SetFolow(false);
        float time = GameManager.Statistic_GetGameTime();
        Assert.True(time > 0f);
        // Sends the trigger the message directly, so the ending starts in the middle of the fade
        // without a walk to the button.
        rig.Button.GetComponent<ButtonPlatform>()!.gate!.SendMessage("SetTurnOn", true);
        Assert.Equal(END_GAME, rig.Cam.Status);
        Assert.Equal(time, GameManager.Statistic_GetGameTime());
        Assert.Equal(time, GameManager.Statistic_GetBestGameTime());
    }
}

/// <summary>The heart's chamber in the shipped last level, played steadily: no garbage per frame.</summary>
public class HeartChamberAllocationTests
{
    // From checkpoint 1203 the explorer holds fire at the chamber's guard and then the heart (made
    // too tough to fall here), with the vents throwing and the heart beating: once the first
    // flashes and impacts are gone, nothing new is made.
    [Fact]
    public void Shooting_at_the_beating_heart_allocates_nothing_per_frame()
    {
        // Opened before the level, gun and checkpoint are set, since the scene starts from those
        // values.
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetLevel(12);
        GameManager.SetHasGun0(true);
        GameManager.SetCheckPoint(1203);
        using var runner = Content.ShippedGame.Start("Level12");
        // At 20 a shot the heart cannot fall during the test, yet a single hit still shows in a
        // float of this size.
        runner.Get<BossHeart>("Heart").health = 1e6f;
        runner.Step(30);
        runner.Input.Press(KeyCode.RightArrow);       // into the gun's reach of the heart
        while (runner.Runtime.FindWithTag("Player")!.Transform.Position.X < 118.8f) runner.Step();
        runner.Input.Release(KeyCode.RightArrow);
        runner.Step(20);
        runner.Input.Press(KeyCode.LeftControl);
        // Seven seconds of fire, about ten shots, to get the one-time allocations out of the way.
        runner.Step(60 * 7);

        // The 300 frames are five seconds, long enough to include several shots and not just the
        // pauses between them.
        long allocated = Garbage.Of(() => runner.Step(300));

        // Without this check the test could pass with the explorer firing at nothing.
        Assert.True(runner.Get<BossHeart>("Heart").health < 1e6f, "the explorer should be hitting the heart");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 300 frames in the heart's chamber ({allocated / 300.0:0.#} per frame).");
    }
}
