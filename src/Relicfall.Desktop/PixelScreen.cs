namespace Relicfall.Desktop;

/// <summary>
/// Where the 480 × 270 virtual screen lands in the window: scaled by the largest whole number that
/// fits and centred, the rest black. A window too small for even scale 1 shows the whole view
/// shrunk rather than cut off. Filling the window takes the largest scale that keeps the shape,
/// whole or not.
/// </summary>
public readonly record struct PixelScreen(int X, int Y, int Width, int Height, float Scale)
{
    public const int VirtualWidth = 480;
    public const int VirtualHeight = 270;
    public const int PixelsPerUnit = 16;

    public static PixelScreen Fit(int windowWidth, int windowHeight, bool fill = false)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float fit = Math.Min(windowWidth / (float)VirtualWidth, windowHeight / (float)VirtualHeight);
        float scale = fit >= 1 && !fill ? MathF.Floor(fit) : fit;
        int w = Math.Clamp((int)MathF.Round(VirtualWidth * scale), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(VirtualHeight * scale), 1, windowHeight);
        return new PixelScreen((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    /// <summary>Whether the scale is a whole number (every virtual pixel the same size on the window).</summary>
    public bool IsWholeScale => Scale >= 1 && Scale == MathF.Floor(Scale);

    /// <summary>A window pixel to virtual-screen pixels (origin top left; may lie outside the screen).</summary>
    public System.Numerics.Vector2 ToVirtual(float windowX, float windowY) =>
        new((windowX - X) / Scale, (windowY - Y) / Scale);

    /// <summary>A virtual-screen pixel back to the window.</summary>
    public System.Numerics.Vector2 ToWindow(float virtualX, float virtualY) =>
        new(X + virtualX * Scale, Y + virtualY * Scale);
}
