namespace Relicfall.Engine.Graphics;

/// <summary>
/// A named picture or animation clip of a sheet. The pivot is in pixels from the frame's top-left
/// corner (y down); it is the point placed on the object's position.
/// </summary>
public sealed class Sprite
{
    internal Sprite(string name, int width, int height, int pivotX, int pivotY, float fps, bool loop,
        IReadOnlyList<SpriteFrame> frames, int line)
    {
        Name = name;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
        Fps = fps;
        Loop = loop;
        Frames = frames;
        Line = line;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int PivotX { get; }
    public int PivotY { get; }

    /// <summary>Frames per second the clip is drawn for; 0 when the sheet gives no hint.</summary>
    public float Fps { get; }

    /// <summary>Whether the clip repeats (<c>loop</c>) or holds its last frame (<c>once</c>).</summary>
    public bool Loop { get; }

    public IReadOnlyList<SpriteFrame> Frames { get; }

    /// <summary>The line of the sheet that declares this sprite, for messages about it.</summary>
    public int Line { get; }

    /// <summary>Length of one pass through the clip in seconds (0 without an fps hint).</summary>
    public float Duration => Fps > 0 ? Frames.Count / Fps : 0;

    /// <summary>
    /// The frame shown <paramref name="seconds"/> into the clip: wraps when looping, holds the last
    /// frame otherwise; the first frame without an fps hint.
    /// </summary>
    public int FrameIndexAt(float seconds)
    {
        if (Fps <= 0 || Frames.Count == 1 || seconds <= 0) return 0;
        int i = (int)(seconds * Fps);
        return Loop ? i % Frames.Count : Math.Min(i, Frames.Count - 1);
    }
}
