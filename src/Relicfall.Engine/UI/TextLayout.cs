using System.Numerics;

namespace Relicfall.Engine.UI;

/// <summary>One line of laid-out text: a slice of the source string and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, int Width);

/// <summary>
/// Line breaking and placement shared by the engine (measuring GUI layout) and the host (drawing),
/// so both agree on where every line goes. Nothing here allocates.
/// </summary>
public static class TextLayout
{
    /// <summary>The lines of <paramref name="text"/>: split at line breaks and, when
    /// <paramref name="wrapWidth"/> is positive, wrapped at blanks to fit it (a word longer than the
    /// width is cut). Use in a foreach.</summary>
    public static TextLineEnumerator Lines(string? text, ITextMeasurer measurer, int scale, float wrapWidth = 0) =>
        new(text ?? "", measurer, scale, wrapWidth);

    /// <summary>Width of the widest line and the height of all lines (an empty text is one empty line).</summary>
    public static Vector2 Measure(string? text, ITextMeasurer measurer, int scale, float wrapWidth = 0)
    {
        int widest = 0, count = 0;
        foreach (var line in Lines(text, measurer, scale, wrapWidth))
        {
            if (line.Width > widest) widest = line.Width;
            count++;
        }
        return new Vector2(widest, Math.Max(1, count) * measurer.LineHeight(scale));
    }

    /// <summary>Top-left pixel of line <paramref name="index"/> of <paramref name="lineCount"/>
    /// inside <paramref name="rect"/> for the alignment, rounded down to whole pixels.</summary>
    public static Vector2 LineOrigin(ScreenRect rect, TextAlign align, int lineWidth, int index, int lineCount, int lineHeight)
    {
        float total = lineCount * lineHeight;
        float y = align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => rect.Y,
            TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Bottom - total,
        };
        float x = align switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => rect.X,
            TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => rect.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.Right - lineWidth,
        };
        return new Vector2(MathF.Floor(x), MathF.Floor(y + index * lineHeight));
    }
}

public ref struct TextLineEnumerator
{
    private readonly string text;
    private readonly ITextMeasurer measurer;
    private readonly int scale;
    private readonly float wrapWidth;
    private int position;
    private bool done;

    internal TextLineEnumerator(string text, ITextMeasurer measurer, int scale, float wrapWidth)
    {
        this.text = text;
        this.measurer = measurer;
        this.scale = scale;
        this.wrapWidth = wrapWidth > 0 && float.IsFinite(wrapWidth) ? wrapWidth : 0;
        position = 0;
        done = false;
        Current = default;
    }

    public TextLine Current { get; private set; }

    public readonly TextLineEnumerator GetEnumerator() => this;

    public bool MoveNext()
    {
        if (done) return false;
        var all = text.AsSpan();
        int start = position;
        int breakAt = all[start..].IndexOf('\n');
        int paragraphEnd = breakAt < 0 ? all.Length : start + breakAt;

        int end = paragraphEnd;
        int next = paragraphEnd + 1;
        if (wrapWidth > 0 && Width(start, paragraphEnd) > wrapWidth)
        {
            // Greedy: take words while they fit; a first word that doesn't fit is cut by characters.
            int fit = -1;
            for (int i = start; i <= paragraphEnd; i++)
            {
                if (i < paragraphEnd && all[i] != ' ') continue;
                if (Width(start, i) > wrapWidth) break;
                fit = i;
            }
            if (fit > start)
            {
                end = fit;
                next = fit + 1; // the blank at the wrap is dropped
            }
            else
            {
                int cut = start + 1;
                while (cut < paragraphEnd && Width(start, cut + 1) <= wrapWidth) cut++;
                end = cut;
                next = cut;
            }
        }

        if (next > all.Length || (end == paragraphEnd && breakAt < 0)) done = true;
        position = next;
        int trimmedEnd = end > start && all[end - 1] == '\r' ? end - 1 : end;
        Current = new TextLine(start, trimmedEnd - start, Width(start, trimmedEnd));
        return true;
    }

    private readonly int Width(int from, int to) => measurer.LineWidth(text.AsSpan(from, to - from), scale);
}
