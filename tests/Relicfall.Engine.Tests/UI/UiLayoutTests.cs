/*
 * Checks how UiRect turns anchors, pivot, anchored position and size into a rectangle in screen
 * pixels. The theory covers a single element on a canvas, and the facts add nesting, scale, a
 * canvas factor and a changed screen size. Rectangles are assigned inside the Build callbacks,
 * which run during Load, and read afterwards. The tests never step a frame, so a layout that is up
 * to date only after a frame would fail here.
 */
using System.Numerics;
using Relicfall.Engine.UI;

namespace Relicfall.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Sets all five layout values itself, unlike UiFixture.Element, which pins the element to its
    /// parent's top-left corner with a centred pivot.
    /// </summary>
    private static UiRect Rect(GameObject go, float minX, float minY, float maxX, float maxY, float px, float py, float x, float y, float w, float h)
    {
        var r = go.AddComponent<UiRect>();
        r.AnchorMin = new Vector2(minX, minY);
        r.AnchorMax = new Vector2(maxX, maxY);
        r.Pivot = new Vector2(px, py);
        r.AnchoredPosition = new Vector2(x, y);
        r.Size = new Vector2(w, h);
        return r;
    }

    // Screen 480 × 270, y down. anchors min, max | pivot | anchored position | size → screen rectangle
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 40, 30, /**/ 10, 20, 40, 30)]          // top-left corner
    [InlineData(1, 0, 1, 0, 1, 0, -5, 5, 40, 30, /**/ 435, 5, 40, 30)]           // top-right corner
    [InlineData(0, 1, 0, 1, 0, 1, 5, -5, 40, 30, /**/ 5, 235, 40, 30)]           // bottom-left corner
    [InlineData(1, 1, 1, 1, 1, 1, -5, -5, 40, 30, /**/ 435, 235, 40, 30)]        // bottom-right corner
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 100, /**/ 190, 85, 100, 100)] // the defaults: centred
    [InlineData(0, 0, 0, 0, .5f, .5f, 50, 50, 20, 10, /**/ 40, 45, 20, 10)]      // pivot in the middle
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -20, -10, /**/ 10, 5, 460, 260)]     // stretched both ways, inset
    [InlineData(0, 0, 1, 0, .5f, 0, 0, 4, -8, 20, /**/ 4, 4, 472, 20)]           // a bar along the top
    [InlineData(0, 0, 1, 1, 0, 0, 30, 0, 0, 0, /**/ 30, 0, 480, 270)]            // stretched, pushed right
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, -5, 10, /**/ 0, 0, 0, 10)]               // negative size: nothing
    public void An_element_on_the_canvas_is_placed_by_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        using var f = new UiFixture();
        // Filled in by the callback during Load, so it is null until then.
        UiRect? r = null;
        f.Build(b =>
        {
            var canvas = UiFixture.Canvas(b);
            r = Rect(b.Object("e", parent: canvas), minX, minY, maxX, maxY, px, py, x, y, w, h);
        }).Load();
        // Size is added to the span between the anchors. For the inset case 480 - 20 = 460 and 270
        // - 10 = 260, centred on (240, 135), which gives the corner (10, 5). A width of -5 without
        // a span is cut to 0 while the height stays 10.
        Assert.Equal(new ScreenRect(ex, ey, ew, eh), r!.ScreenRect);
    }

    [Fact]
    public void Nested_elements_follow_their_parent_through_plain_objects_scale_and_canvas_factor()
    {
        using var f = new UiFixture();
        UiRect? child = null, grand = null, scaledChild = null, onHalfCanvas = null;
        f.Build(b =>
        {
            var canvas = UiFixture.Canvas(b);
            var panel = b.Object("panel", parent: canvas);
            Rect(panel, 0, 0, 0, 0, 0, 0, 100, 50, 200, 100);              // (100, 50) 200 × 100
            var group = b.Object("group", parent: panel);                  // no rectangle: passes through
            // Pinned by its lower right corner to the panel's, at (300, 150), so it starts at
            // (280, 140).
            child = Rect(b.Object("child", parent: group), 1, 1, 1, 1, 1, 1, 0, 0, 20, 10);
            // Stretched over the child and 4 px smaller each way: 16 × 6 around the centre (290,
            // 145), so it starts at (282, 142).
            grand = Rect(b.Object("grand", parent: child.GameObject), 0, 0, 1, 1, .5f, .5f, 0, 0, -4, -4);

            var scaled = b.Object("scaled", parent: canvas);
            Rect(scaled, 0, 0, 0, 0, 0, 0, 100, 50, 200, 100);
            scaled.Transform.LocalScale = new Vector3(2, 2, 1);            // about its pivot, the top-left
            // The parent's lower right corner is at 100 + 2 × 200 = 500 and 50 + 2 × 100 = 250.
            // The child doubles to 40 × 20, so it starts at (460, 230).
            scaledChild = Rect(b.Object("sc", parent: scaled), 1, 1, 1, 1, 1, 1, 0, 0, 20, 10);

            var half = UiFixture.Canvas(b, "half");
            half.GetComponent<Canvas>()!.ScaleFactor = 2;                  // a 240 × 135 canvas
            // In canvas units it starts at (240 - 20, 135 - 10) = (220, 125); the factor of 2
            // turns that into (440, 250) and the size into 40 × 20.
            onHalfCanvas = Rect(b.Object("h", parent: half), 1, 1, 1, 1, 1, 1, 0, 0, 20, 10);
        }).Load();

        Assert.Equal(new ScreenRect(280, 140, 20, 10), child!.ScreenRect);
        Assert.Equal(new ScreenRect(282, 142, 16, 6), grand!.ScreenRect);
        Assert.Equal(new ScreenRect(460, 230, 40, 20), scaledChild!.ScreenRect);
        Assert.Equal(new ScreenRect(440, 250, 40, 20), onHalfCanvas!.ScreenRect);

        // Scrolling a strip: moving the parent's anchored position moves its children at once.
        child.GameObject.Transform.Parent!.Parent!.GameObject.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, 50);
        // The two Parent steps go through the plain group to the panel, which moved from x = 100
        // to 0. Its right edge is now 200, so the child starts at 180.
        Assert.Equal(new ScreenRect(180, 140, 20, 10), child.ScreenRect);
    }

    [Fact]
    public void A_changed_screen_size_relays_out_stretched_elements()
    {
        using var f = new UiFixture();
        UiRect? r = null;
        f.Build(b => r = Rect(b.Object("e", parent: UiFixture.Canvas(b)), 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0)).Load();
        // Set after Load with no frame in between, so reading the rectangle must already use the
        // new size.
        f.Ui.ScreenSize = new Vector2(320, 180);
        Assert.Equal(new ScreenRect(0, 0, 320, 180), r!.ScreenRect);
    }
}
