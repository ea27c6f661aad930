/*
 * Tests how UiSystem moves the selection with keys, d-pad and stick, and how submit keys and the
 * pointer act on buttons. Most tests share the scene built by Grid, set a starting selection, feed
 * scripted input and step frames, then read Selected, the click log or a button's look. Input
 * takes effect when a frame is stepped, so the order of input and Step calls matters. SelectProbe
 * and SelectWhenIdle stand for game code that listens to the selection or changes it.
 */
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;

namespace Relicfall.Engine.Tests.UI;

/// <summary>Notes when its object gains and loses the selection, and whether a press caused it.</summary>
public sealed class SelectProbe : Behaviour, ISelectHandler, IDeselectHandler
{
    public List<string> Events = new();
    /// <summary>
    /// Asks the input at the moment of the callback, so the pointer is noticed only if the
    /// selection changes in the very frame of the press.
    /// </summary>
    public void OnSelect() => Events.Add(Runtime!.Input.PrimaryPointerDown ? "select by pointer" : "select");
    public void OnDeselect() => Events.Add("deselect");
}

/// <summary>Like the main menu: when a direction is pushed and nothing is selected, it selects its
/// chosen button in its frame hook.</summary>
public sealed class SelectWhenIdle : Behaviour
{
    public GameObject? Choice;

    protected override void OnFrame()
    {
        var ui = UiSystem.Of(Runtime!);
        // The null check leaves an existing selection alone, so Choice is applied only while
        // nothing is selected.
        if ((Runtime!.Input.GetAxis("Horizontal") != 0 || Runtime.Input.GetAxis("Vertical") != 0) && ui.Selected == null)
            ui.Select(Choice);
    }
}

public class UiNavigationTests
{
    // Centres: A (100, 100); to its right F (inactive) at 130, E (not interactable) at 150, B at 200,
    // H off to the lower right; C below A; a button on another canvas further right.
    private static UiFixture Grid()
    {
        var f = new UiFixture();
        f.Build(b =>
        {
            var canvas = UiFixture.Canvas(b);
            UiFixture.Button(b, canvas, "A", 100, 100).GameObject.AddComponent<SelectProbe>();
            UiFixture.Button(b, canvas, "F", 130, 100).GameObject.SetActive(false);
            UiFixture.Button(b, canvas, "E", 150, 100).Interactable = false;
            UiFixture.Button(b, canvas, "B", 200, 100);
            UiFixture.Button(b, canvas, "H", 200, 160);
            UiFixture.Button(b, canvas, "C", 100, 200);
            // X is nearer to A than B is, 60 px against 100, so a search that ignored canvases
            // would pick it. The sort order of -1 puts this canvas below the main one.
            var other = UiFixture.Canvas(b, "Other", sortOrder: -1);
            UiFixture.Button(b, other, "X", 160, 100);
        });
        return f.Load();
    }

    /// <summary>
    /// From A, H is only 60 px lower than A but 100 px to the side, so C, 100 px straight down,
    /// wins. From C to the right, H is 40 px off the line and B 100, so H wins.
    /// </summary>
    [Theory]
    [InlineData("A", KeyCode.RightArrow, "B")]       // skips the inactive and the non-interactable
    [InlineData("A", KeyCode.DownArrow, "C")]        // straight below beats the nearer diagonal
    [InlineData("A", KeyCode.LeftArrow, "A")]        // nothing there: stays
    [InlineData("A", KeyCode.UpArrow, "A")]
    [InlineData("C", KeyCode.UpArrow, "A")]
    [InlineData("B", KeyCode.DownArrow, "H")]
    [InlineData("H", KeyCode.JoystickButton13, "B")] // d-pad up
    [InlineData("C", KeyCode.JoystickButton16, "H")] // d-pad right
    public void A_direction_moves_to_the_nearest_selectable_that_way_on_the_same_canvas(string from, KeyCode key, string expected)
    {
        using var f = Grid();
        f.Ui.Select(f.Get(from));
        // One frame with the selection in place and no key, so that the tap is the only input of
        // the next frame.
        f.Step();
        f.Input.Tap(key);
        f.Step();
        Assert.Equal(expected, f.Ui.Selected?.Name);
    }

    [Fact]
    public void Explicit_neighbours_replace_the_search_and_unusable_ones_are_refused()
    {
        using var f = Grid();
        var a = f.Button("A");
        a.Navigation = UiButton.NavigationMode.Explicit;
        a.SelectOnRight = f.Get("H");
        // C lies straight below A and the search would find it, so staying on A shows that a
        // refused neighbour does not fall back to the search.
        a.SelectOnDown = f.Get("E"); // not interactable
        f.Ui.Select(a.GameObject);
        f.Step();
        f.Input.Tap(KeyCode.RightArrow);
        f.Step();
        // The search would have given B, as in the theory above.
        Assert.Equal("H", f.Ui.Selected?.Name);
        f.Ui.Select(a.GameObject);
        f.Input.Tap(KeyCode.DownArrow);
        f.Step();
        Assert.Equal("A", f.Ui.Selected?.Name);
    }

    [Fact]
    public void With_nothing_selected_the_first_press_selects_the_top_canvas_first_button_and_the_next_moves()
    {
        using var f = Grid();
        f.Step();
        f.Input.Tap(KeyCode.RightArrow);
        f.Step();
        // The first press only puts the selection on A; if it also moved, B would be selected
        // already.
        Assert.Equal("A", f.Ui.Selected?.Name);
        f.Input.Tap(KeyCode.RightArrow);
        f.Step();
        Assert.Equal("B", f.Ui.Selected?.Name);
    }

    [Fact]
    public void A_button_the_game_selects_in_the_same_frame_as_the_first_press_is_kept()
    {
        using var f = Grid();
        f.Build(b => b.Object("menu").AddComponent<SelectWhenIdle>());
        // Grid has already loaded once. This builds the scene anew with the extra builder, so
        // objects must be fetched after it, as Choice is.
        f.Load();
        f.Runtime.FindObjectOfType<SelectWhenIdle>()!.Choice = f.Get("C");
        f.Step();
        f.Press(KeyCode.RightArrow);
        f.Step();
        // Without the game's choice the press would select A, and if the same press also moved on
        // from C it would reach H.
        Assert.Equal("C", f.Ui.Selected?.Name);
    }

    [Fact]
    public void A_held_stick_moves_once_then_repeats_after_the_delay_even_while_paused()
    {
        using var f = new UiFixture();
        f.Build(b =>
        {
            var canvas = UiFixture.Canvas(b);
            for (int i = 0; i < 6; i++) UiFixture.Button(b, canvas, $"R{i}", 100, 20 + 30 * i);
        }).Load();
        // With game time stopped, the repeat delay has to run on unscaled frame time.
        f.Runtime.Time.TimeScale = 0;
        f.Runner.FrameTime = 0.05f;
        f.Ui.Select(f.Get("R0"));
        // A frame with the stick at rest, so the push that follows counts as a new one.
        f.Step();
        f.Input.Axis(GamepadAxis.LeftY, -1); // down
        var seen = new List<string>();
        for (int i = 0; i < 16; i++)
        {
            f.Step();
            seen.Add(f.Ui.Selected!.Name);
        }
        // Frame 1 moves; the next move waits 0.4 s (8 frames), then one every 0.15 s (3 frames).
        Assert.Equal(["R1", "R1", "R1", "R1", "R1", "R1", "R1", "R1", "R2", "R2", "R2", "R3", "R3", "R3", "R4", "R4"], seen);
        f.Input.Axis(GamepadAxis.LeftY, 0);
        f.Step();
        f.Input.Axis(GamepadAxis.LeftY, -1);
        f.Step();
        Assert.Equal("R5", f.Ui.Selected!.Name); // let go and pushed again: moves at once
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.JoystickButton0)]
    public void A_submit_key_clicks_the_selected_button_once_and_shows_it_pressed_while_held(KeyCode key)
    {
        using var f = Grid();
        var log = new ClickLog();
        log.Watch(f.Button("A"), f.Button("B"));
        f.Ui.Select(f.Get("A"));
        f.Press(key);
        // The key is held over three frames, yet the log must hold one click.
        f.Step(3);
        Assert.Equal(["A"], log);
        Assert.Equal(UiButton.Look.Pressed, f.Button("A").CurrentLook);
        f.Release(key);
        f.Step();
        // Releasing the key ends the pressed look but keeps the selection.
        Assert.Equal(UiButton.Look.Selected, f.Button("A").CurrentLook);
        Assert.Equal(UiButton.Look.Normal, f.Button("B").CurrentLook);
    }

    [Fact]
    public void A_hidden_or_disabled_selection_never_clicks()
    {
        using var f = Grid();
        var log = new ClickLog();
        log.Watch(f.Button("A"), f.Button("E"));
        f.Ui.Select(f.Get("A"));
        // Hidden after being selected, so the submit key meets a selection that can no longer be
        // used.
        f.Get("A").SetActive(false);
        f.Input.Tap(KeyCode.Return);
        f.Step();
        f.Ui.Select(f.Get("E"));
        f.Input.Tap(KeyCode.Return);
        f.Step();
        Assert.Empty(log);
        // Although Select was called on it, a button that is not interactable shows the disabled
        // look.
        Assert.Equal(UiButton.Look.Disabled, f.Button("E").CurrentLook);
    }

    [Fact]
    public void Select_handlers_run_on_gaining_and_losing_the_selection_and_know_a_pointer_caused_it()
    {
        using var f = Grid();
        var probe = f.Get("A").GetComponent<SelectProbe>()!;
        f.Ui.Select(f.Get("A"));
        f.Ui.Select(f.Get("A")); // already selected: nothing new
        // Moves the selection from A to B, which gives the probe its deselect event.
        f.Input.Tap(KeyCode.RightArrow);
        f.Step();
        // The press on A's centre selects it again in its own frame, and the release one frame
        // later must add no event.
        f.Click(new(100, 100));
        Assert.Equal(["select", "deselect", "select by pointer"], probe.Events);
    }
}
