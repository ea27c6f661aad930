/*
 * Converts between a sheet/sprite:frame text and its value; Parse relies on TryParse for the rules
 * and only turns a refusal into an exception.
 */
namespace Relicfall.Engine.Rendering;

/// <summary>One picture of a sprite sheet: the sheet, the sprite (a named clip of frames) and a frame of it.</summary>
public readonly record struct SpriteRef(string Sheet, string Sprite, int Frame = 0)
{
    /// <summary>
    /// A default value has null names despite the non-nullable types, so null counts as empty here.
    /// </summary>
    public bool IsEmpty => string.IsNullOrEmpty(Sheet) || string.IsNullOrEmpty(Sprite);

    /// <summary>Reads "sheet/sprite" or "sheet/sprite:frame".</summary>
    public static SpriteRef Parse(string text)
    {
        if (!TryParse(text, out var value))
            throw new FormatException($"\"{text}\" is not a sprite reference; expected sheet/sprite or sheet/sprite:frame.");
        return value;
    }

    public static bool TryParse(string? text, out SpriteRef value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int slash = text.IndexOf('/');
        // Exactly one slash, with text on both sides; a missing slash gives -1 and fails the first
        // test.
        if (slash <= 0 || slash == text.Length - 1 || text.IndexOf('/', slash + 1) >= 0) return false;
        string sheet = text[..slash], sprite = text[(slash + 1)..];
        int frame = 0;
        int colon = sprite.IndexOf(':');
        if (colon >= 0)
        {
            // Digits only: a sign, a space, a second colon or nothing after the colon is refused.
            if (!int.TryParse(sprite.AsSpan(colon + 1), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out frame)) return false;
            sprite = sprite[..colon];
            // "a/:2" passes the slash test, so the name is checked again once the frame is cut
            // off.
            if (sprite.Length == 0) return false;
        }
        value = new SpriteRef(sheet, sprite, frame);
        return true;
    }

    /// <summary>
    /// Frame 0 is left out, so "a/b:0" parses and prints back as "a/b".
    /// </summary>
    public override string ToString() => Frame == 0 ? $"{Sheet}/{Sprite}" : $"{Sheet}/{Sprite}:{Frame}";
}
