using System.Numerics;

namespace Relicfall.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down -z at its object's x and y. Screen coordinates are pixels
/// of the virtual screen, origin at the top left, y down.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half of 16.875 units: 270 pixels at 16 pixels per unit.</summary>
    public const float DefaultOrthographicSize = 8.4375f;
    public const int DefaultScreenWidth = 480;
    public const int DefaultScreenHeight = 270;

    private float orthographicSize = DefaultOrthographicSize;
    private int screenWidth = DefaultScreenWidth;
    private int screenHeight = DefaultScreenHeight;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = float.IsFinite(value) && value > 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Orthographic size must be above 0.");
    }

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Width of the screen in pixels (the host sets the virtual screen size).</summary>
    public int ScreenWidth
    {
        get => screenWidth;
        set => screenWidth = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Screen width must be above 0.");
    }

    public int ScreenHeight
    {
        get => screenHeight;
        set => screenHeight = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Screen height must be above 0.");
    }

    public float PixelsPerUnit => screenHeight / (2f * orthographicSize);
    public float ViewHeight => 2f * orthographicSize;
    public float ViewWidth => ViewHeight * screenWidth / screenHeight;

    /// <summary>The world rectangle in view: lower-left and upper-right corners.</summary>
    public (Vector2 Min, Vector2 Max) ViewBounds
    {
        get
        {
            var p = Transform.Position;
            var half = new Vector2(ViewWidth / 2f, orthographicSize);
            var c = new Vector2(p.X, p.Y);
            return (c - half, c + half);
        }
    }

    /// <summary>The world point under a screen pixel, at the camera's own depth.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => ScreenToWorld(new Vector3(screen, 0));

    /// <summary>The world point under a screen pixel; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(
            p.X + (screen.X - screenWidth / 2f) / ppu,
            p.Y - (screen.Y - screenHeight / 2f) / ppu,
            p.Z + screen.Z);
    }

    /// <summary>The screen pixel a world point is seen at.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(
            (world.X - p.X) * ppu + screenWidth / 2f,
            -(world.Y - p.Y) * ppu + screenHeight / 2f);
    }

    /// <summary>The camera of the active object tagged "MainCamera", else the first camera of the scene.</summary>
    public static Camera? Main(Runtime runtime)
    {
        var tagged = runtime.FindWithTag(MainCameraTag)?.GetComponent<Camera>();
        return tagged ?? runtime.FindObjectOfType<Camera>();
    }
}
