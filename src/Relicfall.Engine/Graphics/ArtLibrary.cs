/*
 * Reads the palette, sprite sheets and fonts under a content root in one pass and then serves them
 * from memory by name. Load does all the disk work and hands the filled dictionaries to the
 * private constructor, so a failure part way leaves no half-filled library. Sheet and Font are
 * then plain dictionary lookups that throw on an unknown name.
 */
using Relicfall.Engine.Content;
namespace Relicfall.Engine.Graphics;

/// <summary>
/// The game's pictures, loaded once from the content folder: the palette, every sprite sheet of
/// <c>sprites/</c> by name, and every font of <c>font/</c> by name.
/// </summary>
public sealed class ArtLibrary
{
    private readonly Dictionary<string, SpriteSheet> sheets;
    private readonly Dictionary<string, PixelFont> fonts;

    private ArtLibrary(Palette palette, Dictionary<string, SpriteSheet> sheets, Dictionary<string, PixelFont> fonts)
    {
        Palette = palette;
        this.sheets = sheets;
        this.fonts = fonts;
    }

    public Palette Palette { get; }
    public IReadOnlyDictionary<string, SpriteSheet> Sheets => sheets;
    public IReadOnlyDictionary<string, PixelFont> Fonts => fonts;

    /// <summary>
    /// Names match by exact case, because Load builds the dictionary with an ordinal comparer; use
    /// Sheets to probe for a name without an exception.
    /// </summary>
    public SpriteSheet Sheet(string name) =>
        sheets.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite sheet named '{name}' in content/{ContentPaths.SpritesFolder}.");

    public PixelFont Font(string name) =>
        fonts.TryGetValue(name, out var f) ? f : throw new KeyNotFoundException($"No font named '{name}' in content/{ContentPaths.FontFolder}.");

    /// <summary>Loads everything; a broken file throws <see cref="ContentException"/> naming it.</summary>
    public static ArtLibrary Load(string contentRoot)
    {
        // The palette has to come first, since each sheet is loaded against it.
        var palette = Palette.Load(Path.Combine(contentRoot, ContentPaths.PaletteFile));

        var sheets = new Dictionary<string, SpriteSheet>(StringComparer.Ordinal);
        string spriteDir = Path.Combine(contentRoot, ContentPaths.SpritesFolder);
        // A missing folder is no error and leaves the dictionary empty.
        if (Directory.Exists(spriteDir))
        {
            // GetFiles promises no order, so sorting makes the same broken file get reported first
            // on each machine.
            foreach (string path in Directory.GetFiles(spriteDir, "*.sheet").Order(StringComparer.Ordinal))
            {
                var sheet = SpriteSheet.Load(path, palette);
                // Sheets are looked up by name, so the name inside must match the file's.
                string expected = Path.GetFileNameWithoutExtension(path);
                // For example, hero.sheet must hold a sheet named "hero"; "Hero" is refused.
                if (sheet.Name != expected)
                    throw new ContentException($"the sheet is named '{sheet.Name}' but its file says '{expected}'", path, 0);
                sheets.Add(sheet.Name, sheet);
            }
        }

        var fonts = new Dictionary<string, PixelFont>(StringComparer.Ordinal);
        string fontDir = Path.Combine(contentRoot, ContentPaths.FontFolder);
        if (Directory.Exists(fontDir))
        {
            foreach (string path in Directory.GetFiles(fontDir, "*.font").Order(StringComparer.Ordinal))
            {
                var font = PixelFont.Load(path);
                string expected = Path.GetFileNameWithoutExtension(path);
                // This check also keeps the keys distinct, as file names within one folder are, so
                // Add meets no duplicate.
                if (font.Name != expected)
                    throw new ContentException($"the font is named '{font.Name}' but its file says '{expected}'", path, 0);
                fonts.Add(font.Name, font);
            }
        }
        return new ArtLibrary(palette, sheets, fonts);
    }
}
