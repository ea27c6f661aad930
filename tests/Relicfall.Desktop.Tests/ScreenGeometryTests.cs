using Relicfall.Engine.UI;

namespace Relicfall.Desktop.Tests;

/// <summary>Where the virtual screen lands in the window, and how window points map back to it.</summary>
public class ScreenGeometryTests
{
    [Theory]
    [InlineData(480, 270, 1f, 0, 0, 480, 270)]
    [InlineData(960, 540, 2f, 0, 0, 960, 540)]
    [InlineData(1920, 1080, 4f, 0, 0, 1920, 1080)]
    [InlineData(1000, 600, 2f, 20, 30, 960, 540)]        // bars on all four sides
    [InlineData(1280, 720, 2f, 160, 90, 960, 540)]
    [InlineData(2560, 1080, 4f, 320, 0, 1920, 1080)]     // ultra-wide: bars left and right only
    [InlineData(1439, 810, 2f, 239, 135, 960, 540)]      // one pixel short of 3x
    [InlineData(1440, 810, 3f, 0, 0, 1440, 810)]
    public void FitsTheLargestWholeScale(int w, int h, float scale, int x, int y, int sw, int sh)
    {
        var s = PixelScreen.Fit(w, h);
        Assert.Equal(new PixelScreen(x, y, sw, sh, scale), s);
    }

    [Theory]
    [InlineData(1000, 600, 0, 19, 1000, 562)]     // wider than 16:9: bars top and bottom
    [InlineData(1280, 720, 0, 0, 1280, 720)]      // 2.67x: the whole window, no bars
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]  // ultra-wide: still the aspect ratio
    [InlineData(960, 540, 0, 0, 960, 540)]        // a whole scale stays whole
    public void FillingTheWindowTakesTheLargestSizeOfTheAspectRatio(int w, int h, int x, int y, int sw, int sh)
    {
        var s = PixelScreen.Fill(w, h);
        Assert.Equal((x, y, sw, sh), (s.X, s.Y, s.Width, s.Height));
        Assert.Equal(sw / 480f, s.Scale, 2);
        Assert.Equal(sw % 480 == 0, s.IsWholeScale);
    }

    [Theory]
    [InlineData(400, 200, 22, 0, 356, 200)]
    [InlineData(240, 270, 0, 67, 240, 135)]
    [InlineData(0, 0, 0, 0, 1, 1)]       // minimised: never a zero-sized picture
    [InlineData(-5, 10, 0, 4, 1, 1)]
    public void AWindowTooSmallShowsTheWholeViewShrunk(int w, int h, int x, int y, int sw, int sh)
    {
        var s = PixelScreen.Fit(w, h);
        Assert.True(s.Scale < 1);
        Assert.Equal((x, y, sw, sh), (s.X, s.Y, s.Width, s.Height));
    }

    [Theory]
    [InlineData(1000, 600, 20, 30, 0, 0)]                // top-left corner of the picture
    [InlineData(1000, 600, 979, 569, 479.5f, 269.5f)]    // last window pixel inside
    [InlineData(1000, 600, 0, 0, -10, -15)]              // on the bar: outside the screen
    [InlineData(1920, 1080, 1000, 500, 250, 125)]
    [InlineData(480, 270, 17, 33, 17, 33)]
    public void MapsWindowPixelsToVirtualPixels(int w, int h, float wx, float wy, float vx, float vy)
    {
        var s = PixelScreen.Fit(w, h);
        var v = s.ToVirtual(wx, wy);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        var back = s.ToWindow(v.X, v.Y);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Theory]
    [InlineData(0, 0, 1920, 1080, 1440, 810)]          // first run: 3x fits with room for the desktop
    [InlineData(0, 0, 1366, 768, 960, 540)]
    [InlineData(0, 0, 800, 600, 480, 270)]
    [InlineData(0, 0, 3840, 2160, 1440, 810)]          // never larger than 3x at first
    [InlineData(1000, 700, 1920, 1080, 1000, 700)]     // remembered and fitting: kept
    [InlineData(100, 50, 1920, 1080, 480, 270)]        // too small: one virtual screen
    [InlineData(5000, 3000, 1920, 1080, 1920, 1080)]   // larger than the display: the display
    [InlineData(1000, -1, 1920, 1080, 1440, 810)]      // half a size: treated as none
    [InlineData(0, 0, 320, 240, 480, 270)]             // a display smaller than the view
    public void SafeWindowSizeStaysBetweenOneScreenAndTheDisplay(int savedW, int savedH, int dispW, int dispH, int w, int h) =>
        Assert.Equal((w, h), WindowController.SafeWindowSize(savedW, savedH, dispW, dispH));

    [Theory]
    [InlineData(10.4f, 20.6f, 30.2f, 10.2f, 10, 21, 31, 10)]     // edges rounded, so 40.6 -> 41 and 30.8 -> 31
    [InlineData(0.5f, 0.5f, 1f, 1f, 0, 0, 2, 2)]                 // banker's rounding of halves: 0.5 -> 0, 1.5 -> 2
    [InlineData(5f, 5f, 0f, 10f, 0, 0, 0, 0)]                    // empty
    [InlineData(5f, 5f, float.NaN, 10f, 0, 0, 0, 0)]
    public void UiRectanglesSnapToWholePixels(float x, float y, float w, float h, int rx, int ry, int rw, int rh)
    {
        var r = InterfaceDrawer.Snap(new ScreenRect(x, y, w, h));
        Assert.Equal((rx, ry, rw, rh), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void NeighbouringUiRectanglesStillMeetAfterSnapping()
    {
        var a = InterfaceDrawer.Snap(new ScreenRect(10.3f, 0, 20.4f, 5));
        var b = InterfaceDrawer.Snap(new ScreenRect(30.7f, 0, 20, 5));
        Assert.Equal(a.Right, b.Left);
    }
}
