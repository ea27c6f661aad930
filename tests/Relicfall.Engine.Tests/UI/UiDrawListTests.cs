/*
 * Tests what UiSystem.BuildDrawList returns for a loaded scene: the order of the items, their
 * rectangles, tints and clips, and which elements are dropped. A second test runs GUI passes,
 * stick navigation and draw lists together and requires that they allocate no memory once warmed
 * up. SteadyGui supplies the GUI load for it, with the same number of commands in every pass.
 */
using System.Numerics;
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;

namespace Relicfall.Engine.Tests.UI;

/// <summary>Draws a steady GUI every pass, like the on-screen log and the gamepad tester.</summary>
public sealed class SteadyGui : Behaviour
{
    /// <summary>
    /// The strings and the style are made once, since building them inside OnGui would itself
    /// allocate and spoil the measurement.
    /// </summary>
    private readonly string[] lines = Enumerable.Range(0, 20).Select(i => $"line {i}: value").ToArray();
    private readonly GuiStyle style = new() { WordWrap = true };
    public int Clicks;

    protected override void OnGui()
    {
        var gui = Gui.Of(Runtime!);
        if (gui.Button(new ScreenRect(gui.ScreenWidth - 30, 0, 30, 30), "L1")) Clicks++;
        gui.BeginArea(new ScreenRect(50, 50, 400, 200));
        gui.BeginHorizontal();
        gui.BeginVertical(200);
        for (int i = 0; i < 10; i++) gui.Label(lines[i], style);
        gui.EndVertical();
        gui.BeginVertical(200);
        // An explicit width of 150 in a 200 px column takes the sized path as well as the
        // column-wide one used above.
        for (int i = 10; i < 20; i++) gui.Label(lines[i], style, 150);
        gui.EndVertical();
        gui.EndHorizontal();
        gui.EndArea();
    }
}

public class UiDrawListTests
{
    [Fact]
    public void The_draw_list_runs_by_canvas_order_then_hierarchy_with_looks_masks_and_hidden_things_left_out()
    {
        using var f = new UiFixture();
        f.Build(b =>
        {
            // Built first but given the higher sort order, so its cover must still come last in
            // the list.
            var front = UiFixture.Canvas(b, "Front", sortOrder: 2);
            UiFixture.Element(b, front, "cover", 240, 135, 480, 270).AddComponent<UiImage>().Color = new Color(0, 0, 0, 0.5f);
            var back = UiFixture.Canvas(b, "Back");
            var ok = UiFixture.Button(b, back, "Ok", 100, 100, 40, 20);
            ok.GameObject.GetComponent<UiImage>()!.Sprite = "ui/button";
            var caption = UiFixture.Element(b, ok.GameObject, "caption", 20, 10, 40, 20).AddComponent<UiText>();
            caption.Text = "OK";
            caption.FontSize = 18;
            caption.Alignment = TextAlign.MiddleCenter;
            var ghost = UiFixture.Element(b, back, "ghost", 50, 50).AddComponent<UiImage>();
            ghost.Color = new Color(1, 1, 1, 0);                                       // transparent: not drawn
            UiFixture.Element(b, back, "off", 60, 60).AddComponent<UiImage>().GameObject.SetActive(false);
            // Scaled to nothing, so it covers no pixels and is left out.
            UiFixture.Element(b, back, "zero", 70, 70).AddComponent<UiImage>().GameObject.Transform.LocalScale = Vector3.Zero;
            var viewport = UiFixture.Element(b, back, "viewport", 300, 100, 100, 40);
            viewport.AddComponent<UiMask>();
            UiFixture.Element(b, viewport, "inside", 40, 20, 20, 20).AddComponent<UiImage>();
            // The viewport spans x 250 to 350, and this element is centred at 250 + 200 = 450,
            // wholly outside the mask.
            UiFixture.Element(b, viewport, "outside", 200, 20, 20, 20).AddComponent<UiImage>(); // scrolled away
        }).Load();
        // Selecting needs the loaded object, so it follows Load; it gives the button the look
        // whose tint is checked below.
        f.Ui.Select(f.Get("Ok"));

        var list = f.Ui.BuildDrawList();
        Assert.Equal(["Ok", "caption", "inside", "cover"], list.Items.ToArray().Select(i => i.Source.Name));
        var ok = list[0];
        // Centre (100, 100) less half of 40 × 20 gives the corner (80, 90).
        Assert.Equal(new ScreenRect(80, 90, 40, 20), ok.Rect);
        Assert.Equal("ui/button", ok.Sprite);
        Assert.Equal(f.Button("Ok").SelectedColor, ok.Color); // white tinted by the selected look
        var text = list[1];
        Assert.Equal(UiDrawItem.ItemKind.Text, text.Kind);
        Assert.Equal(("OK", 2, TextAlign.MiddleCenter), (text.Text, text.Scale, text.Alignment));
        // An element under the mask is clipped to the viewport: centre (300, 100) less half of 100
        // × 40 is (250, 80). The unmasked cover gets the whole screen.
        Assert.Equal(new ScreenRect(250, 80, 100, 40), list[2].Clip);
        Assert.Equal(new ScreenRect(0, 0, 480, 270), list[3].Clip);

        f.Button("Ok").Interactable = false;
        // The button is still the selected one, so this also shows that the disabled look wins
        // over the selected look.
        Assert.Equal(f.Button("Ok").DisabledColor, f.Ui.BuildDrawList()[0].Color);
    }

    [Fact]
    public void Steady_gui_passes_navigation_and_draw_lists_allocate_nothing()
    {
        using var f = new UiFixture();
        f.Build(b =>
        {
            b.Object("gui").AddComponent<SteadyGui>();
            var canvas = UiFixture.Canvas(b);
            for (int i = 0; i < 8; i++)
            {
                var button = UiFixture.Button(b, canvas, $"B{i}", 100, 20 + 30 * i);
                UiFixture.Element(b, button.GameObject, "t", 10, 5).AddComponent<UiText>().Text = "Level";
            }
        }).Load();
        f.Ui.Select(f.Get("B0"));
        // The stick is held down for the whole test, so navigation keeps working during the
        // measured frames. The pointer rests away from the column of buttons at x = 100.
        f.Input.Axis(GamepadAxis.LeftY, -1).Pointer(new Vector2(300, 200));
        f.Runner.FrameTime = 0.1f;
        // Ten rounds let first-use work, such as compiling methods and growing buffers, happen
        // before memory is measured.
        for (int i = 0; i < 10; i++) { f.Step(); f.Ui.BuildDrawList(); }
        var before = f.Ui.Selected;

        long used = Garbage.Of(() => { for (int i = 0; i < 20; i++) { f.Step(); f.Ui.BuildDrawList(); } });

        Assert.Equal(0, used);
        // Eight buttons leave some to move to after the warm-up; without a move the zero would say
        // nothing about navigation.
        Assert.NotEqual(before, f.Ui.Selected); // the held stick kept moving meanwhile
        // One button and 20 labels, so commands do not pile up from frame to frame.
        Assert.Equal(21, Gui.Of(f.Runtime).Commands.Length);
    }
}
