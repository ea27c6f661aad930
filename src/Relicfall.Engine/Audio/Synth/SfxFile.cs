using System.Globalization;
using Relicfall.Engine.Content;

namespace Relicfall.Engine.Audio.Synth;

/// <summary>
/// Reads <c>.sfx</c> parameter files: <c>key = value</c> lines, comments as in every content file
/// (<see cref="ContentText"/>), and
/// <c>[layer]</c> headers that start a further layer (keys before the first header make the first
/// layer). Strict: an unknown key, a repeated key, a bad number or a value out of range is a
/// <see cref="ContentException"/> naming the file, the line and the key.
/// </summary>
public static class SfxFile
{
    public const string Extension = ".sfx";

    private static readonly Dictionary<string, SfxLayer.NumberKey> numberKeys =
        SfxLayer.NumberKeys.ToDictionary(k => k.Name, StringComparer.Ordinal);

    private static readonly Dictionary<string, SfxLayer.Waveform> waves = new(StringComparer.Ordinal)
    {
        ["square"] = SfxLayer.Waveform.Square,
        ["saw"] = SfxLayer.Waveform.Saw,
        ["triangle"] = SfxLayer.Waveform.Triangle,
        ["sine"] = SfxLayer.Waveform.Sine,
        ["noise"] = SfxLayer.Waveform.Noise,
        ["pitched_noise"] = SfxLayer.Waveform.PitchedNoise,
    };

    private static readonly Dictionary<string, SfxLayer.SlideShape> slides = new(StringComparer.Ordinal)
    {
        ["exp"] = SfxLayer.SlideShape.Exponential,
        ["linear"] = SfxLayer.SlideShape.Linear,
    };

    /// <summary>Reads the file at <paramref name="path"/>; the effect is named after the file.</summary>
    public static SfxParams Load(string path)
    {
        string text = ContentText.ReadAll(path, Path.GetFileName(path));
        return Parse(text, Path.GetFileName(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <param name="text">The file's contents.</param>
    /// <param name="fileName">Named in error messages.</param>
    /// <param name="name">The effect's name; defaults to <paramref name="fileName"/> without its extension.</param>
    public static SfxParams Parse(string text, string fileName, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(fileName);
        var layers = new List<SfxLayer>();
        LayerReader? current = null;
        var reader = new ContentText(text, fileName);
        while (reader.NextText() is { } line)
        {
            int lineNo = reader.LineNumber;

            if (line.StartsWith('['))
            {
                if (line != "[layer]")
                    throw SfxError(fileName, lineNo, line, "the only section is [layer]");
                if (current is not null) layers.Add(current.Finish());
                current = new LayerReader(fileName, lineNo, layers.Count);
                continue;
            }

            int eq = line.IndexOf('=');
            if (eq < 0)
                throw SfxError(fileName, lineNo, line, "expected 'key = value'");
            string key = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            if (key.Length == 0)
                throw SfxError(fileName, lineNo, "", "the key is missing before '='");
            current ??= new LayerReader(fileName, lineNo, 0);
            current.Set(lineNo, key, value);
        }
        if (current is null)
            throw SfxError(fileName, 1, "", "the file defines no sound");
        layers.Add(current.Finish());
        if (layers.Count > SfxParams.MaxLayers)
            throw SfxError(fileName, 1, "[layer]", $"more than {SfxParams.MaxLayers} layers");
        return new SfxParams(name ?? Path.GetFileNameWithoutExtension(fileName), layers);
    }

    /// <summary>
    /// Sets one layer key from its text; false when the key is not a layer key. Problems with the
    /// value go through <paramref name="error"/>, which makes the exception to throw.
    /// </summary>
    internal static bool SetKey(SfxLayer layer, string key, string value, Func<string, Exception> error)
    {
        if (numberKeys.TryGetValue(key, out var number))
        {
            double v = ParseNumber(error, value);
            if (number.Whole && v != Math.Floor(v))
                throw error($"'{value}' is not a whole number");
            if (v < number.Min || v > number.Max)
                throw error($"{value} is outside {Format(number.Min)} to {Format(number.Max)}");
            number.Set(layer, v);
            return true;
        }

        switch (key)
        {
            case "wave":
                layer.Wave = waves.TryGetValue(value, out var wave)
                    ? wave
                    : throw error($"'{value}' is not one of {string.Join(", ", waves.Keys)}");
                break;
            case "slide":
                layer.Slide = slides.TryGetValue(value, out var slide)
                    ? slide
                    : throw error($"'{value}' is not one of {string.Join(", ", slides.Keys)}");
                break;
            case "arp_loop":
                layer.ArpeggioLoop = value switch
                {
                    "true" => true,
                    "false" => false,
                    _ => throw error($"'{value}' is not true or false"),
                };
                break;
            case "arp":
                string[] parts = value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > SfxLayer.MaxArpeggioNotes)
                    throw error($"more than {SfxLayer.MaxArpeggioNotes} notes");
                var steps = new double[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                {
                    steps[i] = ParseNumber(error, parts[i]);
                    if (steps[i] < -48 || steps[i] > 48)
                        throw error($"{parts[i]} is outside -48 to 48 semitones");
                }
                layer.Arpeggio = steps;
                break;
            default:
                return false;
        }
        return true;
    }

    internal static double ParseNumber(Func<string, Exception> error, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw error($"'{text}' is not a number");
        return v;
    }

    /// <summary>A fault of a sound or music file, naming the key it concerns (none when empty).</summary>
    internal static ContentException SfxError(string file, int line, string key, string problem) =>
        new(problem, file, line, member: key.Length > 0 ? key : null);

    private static string Format(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fills one layer and remembers on which line each key stood, for the error messages.</summary>
    private sealed class LayerReader(string file, int startLine, int index)
    {
        private readonly SfxLayer layer = new() { Seed = index + 1 };
        private readonly Dictionary<string, int> lineOf = new(StringComparer.Ordinal);

        public void Set(int line, string key, string value)
        {
            if (lineOf.ContainsKey(key))
                throw Error(line, key, $"already set on line {lineOf[key]}");
            if (value.Length == 0)
                throw Error(line, key, "the value is missing");
            lineOf[key] = line;

            if (!SetKey(layer, key, value, problem => Error(line, key, problem)))
                throw Error(line, key, "unknown key");
        }

        public SfxLayer Finish()
        {
            if (lineOf.Count == 0)
                throw Error(startLine, "[layer]", "the layer sets nothing");
            if (layer.FindProblem() is { } p)
                throw Error(lineOf.TryGetValue(p.Key, out int line) ? line : startLine, p.Key, p.Problem);
            return layer;
        }

        private ContentException Error(int line, string key, string problem) => SfxError(file, line, key, problem);

    }
}
