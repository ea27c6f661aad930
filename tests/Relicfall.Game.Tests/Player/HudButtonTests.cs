/*
 * Runs HudButton in a headless scene and checks where it snaps, when it shows and which simulated
 * key messages its touches send. A test builds a Rig, whose callback adds the buttons, steps once
 * so that they set themselves up, then feeds touches frame by frame. KeyProbe sits on the object
 * tagged "Player" and records the messages in the order they arrive, and the tests compare that
 * record. The Rig owns both the runner and a scoped in-memory settings store, so tests hold it in
 * a using.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Rendering;
using Relicfall.Engine.Storage;
using Relicfall.Game.Player;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Player;

/// <summary>Writes the simulated keys it is sent, as "down:Jump" and "up:Jump".</summary>
public sealed class KeyProbe : Behaviour
{
    public readonly List<string> Keys = new();
    public void keySymulationDown(string key) => Keys.Add("down:" + key);
    public void keySymulationUp(string key) => Keys.Add("up:" + key);
}

public class HudButtonTests
{
    /// <summary>The camera at x = 2 (a 30 × 16.875 unit view), a key probe tagged "Player", and buttons.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the in-memory store is in place
        /// before SetHasGun0 is called and the scene is loaded.
        /// </summary>
        private readonly IDisposable store = SettingsStore.UseScoped(SettingsStore.InMemory());
        public HeadlessRunner Runner { get; }
        public Camera? Cam;
        public KeyProbe? Keys;
        public readonly List<HudButton> Buttons = new();

        /// <summary>
        /// The gun flag is set before the scene loads, so buttons find it from their first frame.
        /// The callback receives the rig as an argument because the caller's own variable is not
        /// assigned until this constructor returns.
        /// </summary>
        public Rig(Action<SceneBuilder, Rig> buttons, bool player = true, bool camera = true, bool gun = false)
        {
            GameManager.SetHasGun0(gun);
            var scenes = new CodeSceneSource().Add("Test", b =>
            {
                if (camera)
                {
                    var cam = b.Object("MainCamera", new Vector3(2, 0, -10));
                    cam.Tag = "MainCamera";
                    Cam = cam.AddComponent<Camera>();
                }
                if (player)
                {
                    var p = b.Object("Player");
                    p.Tag = "Player";
                    Keys = p.AddComponent<KeyProbe>();
                }
                buttons(b, this);
            });
            Runner = new HeadlessRunner(scenes, frameTime: 0.02f);
            Runner.Load("Test");
        }

        public HudButton Button(SceneBuilder b, string key, Vector3 at, HudButton.HudButtonFloat snap = HudButton.HudButtonFloat.NONE, bool enabled = true)
        {
            var go = b.Object("Button" + key, at);
            var box = go.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            // The fields are filled before AddComponent, so they already hold their values
            // whenever the component first runs.
            var button = new HudButton { keySymulation = key, hudButtonFloat = snap, isEnabled = enabled };
            go.AddComponent(button);
            Buttons.Add(button);
            return button;
        }

        /// <summary>
        /// Aims at the button's current position, so call it after the step that snaps the button,
        /// and only in a rig with a camera, since Cam is null otherwise.
        /// </summary>
        public Touch On(HudButton button, int finger = 0, TouchPhase phase = TouchPhase.Began) =>
            new(finger, Cam!.WorldToScreen(button.Transform.Position), phase);

        /// <summary>
        /// Sets the touches for one frame and runs that frame. Called with no arguments it plays a
        /// frame without fingers, which is how the tests lift them.
        /// </summary>
        public Rig Touch(params Touch[] touches) { Runner.Input.Touches(touches); Runner.Step(1); return this; }

        public void Dispose()
        {
            // The runner goes first, so the scene is torn down while the scoped store is still in
            // force.
            Runner.Dispose();
            store.Dispose();
        }
    }

    [Theory]
    [InlineData(HudButton.HudButtonFloat.NONE, 4f)]
    [InlineData(HudButton.HudButtonFloat.LEFT, 2f - 15f + 1.5f)]
    [InlineData(HudButton.HudButtonFloat.RIGHT, 2f + 15f - 1.5f)]
    public void Snapping_puts_the_button_a_margin_inside_the_screen_edge_at_its_height(HudButton.HudButtonFloat snap, float x)
    {
        using var rig = new Rig((b, r) => r.Button(b, "Left", new Vector3(4, -5, 0.5f), snap));
        rig.Runner.Step(1);
        // The view is 30 units wide around x = 2, so its edges lie at -13 and 17. With a margin of
        // 1.5 the button lands at -11.5 or 15.5, while NONE leaves it at 4.
        Assert.Equal(new Vector3(x, -5, 0.5f), rig.Buttons[0].Transform.Position);
    }

    [Theory]
    [InlineData("Fire", false, true, false)]     // no gun: hidden and dead to touches
    [InlineData("Fire", true, true, true)]
    [InlineData("Fire", true, false, true)]      // the gun decides, whatever the scene set
    [InlineData("Jump", false, false, false)]
    [InlineData("Jump", false, true, true)]
    public void The_button_shows_and_works_only_while_enabled(string key, bool gun, bool enabled, bool works)
    {
        using var rig = new Rig((b, r) => r.Button(b, key, new Vector3(0, -4, 0), enabled: enabled), gun: gun);
        rig.Runner.Step(1);
        var button = rig.Buttons[0];
        // Hiding is done by scaling to zero, so the position stays valid and the touch below can
        // still be aimed at a hidden button.
        Assert.Equal(works ? new Vector3(1.5f, 1.5f, 1) : Vector3.Zero, button.Transform.LocalScale);
        rig.Touch(rig.On(button)).Touch();
        Assert.Equal(works ? ["down:" + key, "up:" + key] : [], rig.Keys!.Keys);
    }

    [Fact]
    public void A_touch_presses_once_holding_sends_nothing_and_the_first_frame_without_it_releases()
    {
        using var rig = new Rig((b, r) => r.Button(b, "Jump", new Vector3(0, -4, 0)));
        rig.Runner.Step(1);
        var button = rig.Buttons[0];
        rig.Touch(rig.On(button));
        Assert.Equal(["down:Jump"], rig.Keys!.Keys);
        for (int i = 0; i < 5; i++) rig.Touch(rig.On(button, phase: TouchPhase.Stationary));
        Assert.Equal(["down:Jump"], rig.Keys.Keys);
        Assert.True(button.IsTouched);

        // Sliding off the button releases it; sliding back on presses again.
        rig.Touch(new Touch(0, rig.Cam!.WorldToScreen(new Vector3(8, 4, 0)), TouchPhase.Moved));
        Assert.Equal(["down:Jump", "up:Jump"], rig.Keys.Keys);
        // The phase is Moved, not Began: sliding onto the button is enough to press it.
        rig.Touch(rig.On(button, phase: TouchPhase.Moved));
        rig.Touch();
        // Five more frames without a touch must not send a second "up".
        rig.Runner.Step(5);
        Assert.Equal(["down:Jump", "up:Jump", "down:Jump", "up:Jump"], rig.Keys.Keys);
    }

    [Fact]
    public void Two_buttons_are_held_at_once_by_two_fingers()
    {
        using var rig = new Rig((b, r) =>
        {
            r.Button(b, "Right", new Vector3(-6, -4, 0));
            r.Button(b, "Jump", new Vector3(8, -4, 0));
        });
        rig.Runner.Step(1);
        var (right, jump) = (rig.Buttons[0], rig.Buttons[1]);
        // Finger 1 is missing from the next frame, so only Jump is released while Right stays
        // down.
        rig.Touch(rig.On(right, 0), rig.On(jump, 1));
        rig.Touch(rig.On(right, 0, TouchPhase.Stationary));
        // Both presses arrive in the same frame from separate buttons, so the list is sorted to
        // keep the check independent of which button runs first.
        Assert.Equal(["down:Jump", "down:Right", "up:Jump"], rig.Keys!.Keys.Order());
        Assert.True(right.IsTouched);
        Assert.False(jump.IsTouched);
    }

    [Fact]
    public void A_collider_lying_on_top_of_the_button_takes_the_touch()
    {
        using var rig = new Rig((b, r) =>
        {
            r.Button(b, "Jump", new Vector3(0, -4, 0));
            // The camera stands at z = -10, so a cover at z = -1 is nearer to it than the button
            // at z = 0.
            var cover = b.Object("Sign", new Vector3(0, -4, -1));
            cover.AddComponent<BoxCollider2D>().Size = new Vector2(3, 3);
        });
        rig.Runner.Step(1);
        rig.Touch(rig.On(rig.Buttons[0])).Touch();
        Assert.Empty(rig.Keys!.Keys);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_missing_explorer_or_camera_is_reported(bool player, bool camera)
    {
        using var rig = new Rig((b, r) => r.Button(b, "Left", new Vector3(0, -4, 0), HudButton.HudButtonFloat.RIGHT), player, camera);
        // Capture starts before the first step, because that step is where the button looks up the
        // player and the camera.
        using var log = rig.Runner.Log.StartCapture();
        rig.Runner.Step(1);
        var expected = new List<string>();
        if (!player) expected.Add("Can't find object by tag 'player'!");
        if (!camera) expected.Add("Can't find object by name MainCamera!");
        Assert.Equal(expected, log.Errors);
        // The button was asked to snap RIGHT, but without a camera there is no edge to measure
        // from, so it keeps its place.
        if (!camera) Assert.Equal(new Vector3(0, -4, 0), rig.Buttons[0].Transform.Position);
    }
}
