/*
 * Feeds simulated mouse and finger input into a small UI scene and checks which button, handler or
 * world object receives it. Each test builds its own scene with Scene(), sets the pointer state on
 * the fixture's Input, and then calls Step() so that a frame acts on it; Click takes a press point
 * and an optional release point. PointerProbe and LevelStarter record what reached them, and
 * ClickLog gathers button clicks by name. These logs keep growing through a test, so each later
 * assertion repeats the earlier entries.
 */
using System.Numerics;
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;

namespace Relicfall.Engine.Tests.UI;

/// <summary>Takes press and release per finger, as the on-screen controls do.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Compared as a whole list, so an extra, missing or misordered event fails the test. The id
    /// tells the sources apart: fingers bring their own, the mouse brings -1.
    /// </summary>
    public List<string> Events = new();
    public void OnPointerDown(UiPointerEvent p) => Events.Add($"down {p.PointerId}");
    public void OnPointerUp(UiPointerEvent p) => Events.Add($"up {p.PointerId}");
}

/// <summary>A target for content bindings.</summary>
public sealed class LevelStarter : Behaviour
{
    /// <summary>
    /// Starts at a value no binding here passes, so a call that never arrived can't look like one
    /// that did.
    /// </summary>
    public float Level = -1;
    public int Plain;
    public void StartGameInLevel(float lvl) => Level = lvl;
    /// <summary>
    /// Private and called nowhere by name in code: only the "PressOk" binding reaches it, which
    /// shows that bindings find non-public methods too.
    /// </summary>
    private void PressOk() => Plain++;
}

public class UiPointerTests
{
    private static UiFixture Scene()
    {
        var f = new UiFixture();
        f.Build(b =>
        {
            var canvas = UiFixture.Canvas(b);
            var a = UiFixture.Button(b, canvas, "A", 100, 100, 40, 20);
            UiFixture.Element(b, a.GameObject, "caption", 20, 10, 40, 20).AddComponent<UiText>().Text = "Go"; // doesn't block its button
            UiFixture.Button(b, canvas, "Locked", 200, 100, 40, 20).Interactable = false;
            UiFixture.Button(b, canvas, "Under", 300, 100, 40, 20);
            UiFixture.Button(b, canvas, "Hidden", 100, 200, 40, 20).GameObject.SetActive(false);
            var top = UiFixture.Canvas(b, "Top", sortOrder: 5);
            UiFixture.Button(b, top, "Over", 300, 100, 40, 20);   // covers "Under"
        });
        return f.Load();
    }

    [Fact]
    public void Press_and_release_on_a_button_clicks_and_selects_it_and_release_elsewhere_does_not()
    {
        using var f = Scene();
        var log = new ClickLog();
        log.Watch(f.Button("A"));
        // The two points differ but both lie on "A", so a small slide between press and release
        // still makes a click.
        f.Click(new(100, 100), new(110, 105));
        Assert.Equal(["A"], log);
        Assert.Equal("A", f.Ui.Selected?.Name);

        f.Input.Pointer(new(100, 100)).Press(KeyCode.Mouse0);
        f.Step();
        Assert.Equal(UiButton.Look.Pressed, f.Button("A").CurrentLook);
        // Mouse0 is still held here; only the position changes. The look falls back to Selected
        // because the press had already selected the button.
        f.Input.Pointer(new(160, 100));
        f.Step();
        Assert.Equal(UiButton.Look.Selected, f.Button("A").CurrentLook); // slid off: no longer pressed
        f.Input.Release(KeyCode.Mouse0);
        f.Step();
        Assert.Equal(["A"], log);

        f.Click(new(10, 10)); // empty screen clears the selection
        Assert.Null(f.Ui.Selected);

        f.Input.Pointer(new(100, 100)).Tap(KeyCode.Mouse0); // a click inside one frame counts
        f.Step();
        Assert.Equal(["A", "A"], log);
    }

    [Fact]
    public void The_top_canvas_wins_and_locked_or_hidden_buttons_never_click()
    {
        using var f = Scene();
        var log = new ClickLog();
        // Taken from the runtime's object list, which also holds inactive objects.
        var hidden = f.Runtime.Objects.First(o => o.Name == "Hidden").GetComponent<UiButton>()!;
        // The buttons that must stay silent are watched as well, otherwise a wrong click on them
        // would leave no trace in the log.
        log.Watch(f.Button("A"), f.Button("Locked"), f.Button("Under"), f.Button("Over"), hidden);
        f.Click(new(300, 100));
        f.Click(new(200, 100));
        f.Click(new(100, 200));
        Assert.Equal(["Over"], log);
        Assert.Null(f.Ui.Selected); // a locked button is not selected by a press either

        // Switching off the canvas object takes its button out of the way, so the same point now
        // reaches "Under".
        f.Get("Top").SetActive(false);
        f.Click(new(300, 100));
        Assert.Equal(["Over", "Under"], log);

        // A button switched off between press and release does not click.
        f.Input.Pointer(new(100, 100)).Press(KeyCode.Mouse0);
        f.Step();
        // The press has already landed on an enabled button, so this checks that the state at
        // release counts too.
        f.Button("A").Interactable = false;
        f.Input.Release(KeyCode.Mouse0);
        f.Step();
        Assert.Equal(["Over", "Under"], log);
    }

    [Fact]
    public void Each_finger_presses_and_releases_its_own_control_and_a_lost_finger_is_released()
    {
        using var f = Scene();
        var left = f.Get("A").AddComponent<PointerProbe>();
        var jump = f.Get("Under").AddComponent<PointerProbe>();
        f.Get("Top").SetActive(false);
        f.Input.Touches(new Touch(0, new(100, 100), TouchPhase.Began));
        f.Step();
        // Every call hands over the full set of fingers for the frame. Finger 0 has to be repeated
        // as Stationary while finger 1 lands, or it would count as lost.
        f.Input.Touches(new Touch(0, new(100, 100), TouchPhase.Stationary), new Touch(1, new(300, 100), TouchPhase.Began));
        f.Step();
        f.Input.Touches(new Touch(0, new(150, 150), TouchPhase.Ended), new Touch(1, new(300, 100), TouchPhase.Stationary));
        f.Step();
        f.Input.Touches(); // finger 1 vanished without an end
        f.Step();
        Assert.Equal(["down 0", "up 0"], left.Events);   // released off the button: still its release
        Assert.Equal(["down 1", "up 1"], jump.Events);
    }

    [Fact]
    public void The_mouse_copy_of_a_finger_is_ignored_while_fingers_are_down()
    {
        using var f = Scene();
        var probe = f.Get("A").AddComponent<PointerProbe>();
        // Finger and mouse go down at the same spot in the same frame. Were the mouse copy
        // handled, the probe would also hold "down -1".
        f.Input.Touches(new Touch(3, new(100, 100), TouchPhase.Began)).Pointer(new(100, 100)).Press(KeyCode.Mouse0);
        f.Step();
        // The mouse button comes up in the very frame the finger ends, and that release must be
        // swallowed as well.
        f.Input.Touches(new Touch(3, new(100, 100), TouchPhase.Ended)).Release(KeyCode.Mouse0);
        f.Step();
        Assert.Equal(["down 3", "up 3"], probe.Events);
    }

    [Fact]
    public void Presses_that_miss_the_ui_go_to_the_world_object_under_the_pointer()
    {
        using var f = Scene();
        var world = new GameObject("menuButton");
        var probe = world.AddComponent<PointerProbe>();
        f.Runtime.Adopt([world]);
        // Answers only for x above 400. The release at (10, 10) therefore finds nothing here, yet
        // "up -1" still goes to the object that took the press.
        f.Ui.WorldHitTest = p => p.X > 400 ? world : null;
        f.Click(new(450, 20), new(10, 10));
        f.Click(new(100, 100)); // on the UI: the world gets nothing
        Assert.Equal(["down -1", "up -1"], probe.Events);
    }

    [Fact]
    public void Content_bindings_reach_behaviours_by_name_with_converted_arguments_and_show_or_hide_objects()
    {
        using var f = Scene();
        var gm = new GameObject("_GM");
        var starter = gm.AddComponent<LevelStarter>();
        f.Runtime.Adopt([gm]);
        var a = f.Button("A");
        a.OnClick =
        [
            new UiBinding { Target = gm, Method = "StartGameInLevel", Argument = 7 },
            new UiBinding { Target = gm, Method = "PressOk" },
            new UiBinding { Target = f.Get("Top"), Method = UiBinding.SetActiveMethod, Argument = false },
            new UiBinding { Method = "NobodyAnswers", Argument = 1 },
        ];
        var trigger = f.Get("Under").AddComponent<UiEventTrigger>();
        trigger.PointerDown = [new UiBinding { Target = gm, Method = "StartGameInLevel", Argument = 2.5f }];

        f.Click(new(100, 100));
        Assert.Equal(7f, starter.Level);
        Assert.Equal(1, starter.Plain);
        // Find passes over inactive objects, so null means the SetActive binding hid "Top".
        Assert.Null(f.Runtime.Find("Top"));

        f.Click(new(300, 100)); // "Over" is hidden now, so "Under" takes the press
        Assert.Equal(2.5f, starter.Level);
    }

    [Fact]
    public void What_is_hit_and_drawn_follows_changes_made_between_frames_at_once()
    {
        using var f = Scene();
        // One frame runs first so the UI has settled. No Step() follows, so every check below
        // fails if hit testing or drawing relies on what that frame left behind.
        f.Step();
        Assert.Equal("Over", f.Ui.HitTest(new(300, 100))?.Name);
        f.Get("Top").SetActive(false);
        Assert.Equal("Under", f.Ui.HitTest(new(300, 100))?.Name);
        f.Get("Canvas").Transform.Children.Single(t => t.GameObject.Name == "Hidden").GameObject.SetActive(true);
        Assert.Equal("Hidden", f.Ui.HitTest(new(100, 200))?.Name);
        f.Get("A").GetComponent<UiRect>()!.AnchoredPosition = new(400, 40);
        Assert.Null(f.Ui.HitTest(new(100, 100)));
        Assert.Equal("A", f.Ui.HitTest(new(400, 40))?.Name);
        // The object stays active but has no area left, so it must neither take hits nor appear in
        // the draw list.
        f.Get("Under").Transform.LocalScale = System.Numerics.Vector3.Zero;
        Assert.Null(f.Ui.HitTest(new(300, 100)));
        Assert.DoesNotContain(f.Ui.BuildDrawList().Items.ToArray(), i => i.Source.Name == "Under");
    }
}
