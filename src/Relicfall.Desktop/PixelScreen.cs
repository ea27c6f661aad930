namespace Relicfall.Desktop;

/// <summary>
/// Where the 480 × 270 virtual screen lands in the window: scaled by the largest whole number that
/// fits and centred, the rest black. A window too small for even scale 1 shows the whole view
/// shrunk rather than cut off.
/// </summary>
public readonly record struct PixelScreen(int X, int Y, int Width, int Height, float Scale)
{
    public const int VirtualWidth = 480;
    public const int VirtualHeight = 270;
    public const int PixelsPerUnit = 16;

    public static PixelScreen Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float fit = Math.Min(windowWidth / (float)VirtualWidth, windowHeight / (float)VirtualHeight);
        float scale = fit >= 1 ? MathF.Floor(fit) : fit;
        int w = Math.Max(1, (int)MathF.Round(VirtualWidth * scale));
        int h = Math.Max(1, (int)MathF.Round(VirtualHeight * scale));
        return new PixelScreen((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    /// <summary>The largest size that keeps the aspect ratio, centred: any scale, not only whole
    /// ones (drawn through a sharp upscale, so pixels don't shimmer).</summary>
    public static PixelScreen Fill(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = Math.Min(windowWidth / (float)VirtualWidth, windowHeight / (float)VirtualHeight);
        int w = Math.Clamp((int)MathF.Round(VirtualWidth * scale), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(VirtualHeight * scale), 1, windowHeight);
        return new PixelScreen((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    /// <summary>Is the scale a whole number (drawn pixel for pixel)?</summary>
    public bool IsWholeScale => Scale >= 1 && MathF.Abs(Scale - MathF.Round(Scale)) < 1e-4f;

    /// <summary>A window pixel to virtual-screen pixels (origin top left; may lie outside the screen).</summary>
    public System.Numerics.Vector2 ToVirtual(float windowX, float windowY) =>
        new((windowX - X) / Scale, (windowY - Y) / Scale);

    /// <summary>A virtual-screen pixel back to the window.</summary>
    public System.Numerics.Vector2 ToWindow(float virtualX, float virtualY) =>
        new(X + virtualX * Scale, Y + virtualY * Scale);
}
