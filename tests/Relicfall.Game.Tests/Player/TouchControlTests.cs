/*
 * Drives one on-screen button in a headless scene and reads the result off the player's input
 * component. Each test builds a Rig, which binds the button to a single action and steps the game
 * once before anything is checked. One test sends touches at the screen, so the UI has to find the
 * button and fire its trigger; the other sends TouchOn and TouchOff straight to the button and
 * looks only at which input an action changes. The Rig holds the runner and a scoped settings
 * store, so a test must dispose it.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Player;
using Relicfall.Game.State;
using static Relicfall.Game.Player.TouchControl.TouchControlAction;

namespace Relicfall.Game.Tests.Player;

public class TouchControlTests
{
    /// <summary>The player input on an object tagged "Player", and one UI button in the middle of the
    /// screen whose press and release are bound to TouchOn and TouchOff, with a child "Image".</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the in-memory store is already
        /// in place when the constructor sets the visibility.
        /// </summary>
        private readonly IDisposable store = SettingsStore.UseScoped(SettingsStore.InMemory());
        public HeadlessRunner Runner { get; }
        /// <summary>
        /// Filled in by the scene builder in the constructor, so it holds null until the scene has
        /// been built.
        /// </summary>
        public Platformer2DUserControl Control = null!;
        public GameObject Button = null!;
        public UiImage Own = null!, Image = null!;
        public static readonly Vector2 Centre = new(240, 135);

        public Rig(TouchControl.TouchControlAction action, bool controlsVisible = true)
        {
            // Set before the scene is loaded, so the button comes up under the chosen visibility.
            GameManager.SetControlVisible(controlsVisible);
            var scenes = new CodeSceneSource().Add("Test", b =>
            {
                var p = b.Object("Player");
                p.Tag = "Player";
                Control = p.AddComponent<Platformer2DUserControl>();

                var canvas = b.Object("UI");
                canvas.AddComponent<Canvas>();
                Button = b.Object("Button", Vector3.Zero, canvas);
                Button.AddComponent<UiRect>().Size = new Vector2(60, 60);
                Own = Button.AddComponent<UiImage>();
                Button.AddComponent(new UiEventTrigger
                {
                    PointerDown = [new UiBinding { Method = "TouchOn" }],
                    PointerUp = [new UiBinding { Method = "TouchOff" }],
                });
                Button.AddComponent(new TouchControl { action = action });
                var image = b.Object("Image", Vector3.Zero, Button);
                image.AddComponent<UiRect>().Size = new Vector2(40, 40);
                Image = image.AddComponent<UiImage>();
            });
            Runner = new HeadlessRunner(scenes, frameTime: 0.02f);
            Runner.Load("Test");
            Runner.Step(1);
        }

        public void Press() { Runner.Input.Touches(new Touch(0, Centre, TouchPhase.Began)); Runner.Step(1); }
        /// <summary>
        /// The ended touch gets a step of its own to be handled; the empty list then leaves no
        /// touch behind for later steps.
        /// </summary>
        public void Release() { Runner.Input.Touches(new Touch(0, Centre, TouchPhase.Ended)); Runner.Step(1); Runner.Input.Touches(); Runner.Step(1); }

        public void Dispose()
        {
            Runner.Dispose();
            store.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_controls_switched_off_the_button_is_invisible_but_still_moves_the_explorer(bool visible)
    {
        using var rig = new Rig(LEFT, visible);
        // Hidden means alpha 0 on both images; the objects stay in place, which is why the press
        // below can still land.
        var colour = visible ? Color.White : new Color(1, 1, 1, 0);
        Assert.Equal(colour, rig.Own.Color);
        Assert.Equal(colour, rig.Image.Color);
        rig.Press();
        Assert.Equal(-1f, rig.Control.HorizontalMove);
        rig.Release();
        Assert.Equal(0f, rig.Control.HorizontalMove);
    }

    [Theory]
    [InlineData(LEFT, -1f, false, false)]
    [InlineData(RIGHT, 1f, false, false)]
    [InlineData(JUMP, 0f, true, false)]
    [InlineData(FIRE, 0f, false, true)]
    [InlineData(NONE, 0f, false, false)]
    public void Each_action_presses_and_releases_its_own_key(TouchControl.TouchControlAction action, float move, bool jump, bool fire)
    {
        using var rig = new Rig(action);
        rig.Button.SendMessage("TouchOn");
        // Comparing all three inputs at once also catches an action that sets a second one; for
        // NONE all three must stay at rest.
        Assert.Equal((move, jump, fire), (rig.Control.HorizontalMove, rig.Control.Jump, rig.Control.Fire));
        rig.Button.SendMessage("TouchOff");
        Assert.Equal((0f, false, false), (rig.Control.HorizontalMove, rig.Control.Jump, rig.Control.Fire));
        Assert.False(rig.Control.Crouch);
    }
}
