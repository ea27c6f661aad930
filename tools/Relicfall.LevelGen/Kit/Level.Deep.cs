using static Relicfall.LevelGen.Num;

namespace Relicfall.LevelGen;

/// <summary>Placements of the deep levels: the heart and the trigger that ends the game, catwalks
/// (one-way ledges), the mid-game rating prompt and the camera's offset areas.</summary>
public sealed partial class Level
{
    /// <summary>The heart standing on the floor at (x, y): it fills a passage 3 units high.</summary>
    public void Heart(string name, double x, double y) =>
        Objects.Add($"object {name} from heart\n  position {F(x)} {F(y)}");

    /// <summary>The closing trigger; wire a button or plate to it to end the game.</summary>
    public void ClosingTrigger(string name) => Objects.Add($"object {name} from closing_trigger");

    /// <summary>A one-way ledge 3 units wide centred on x, its walking surface at y.</summary>
    public void Catwalk(string name, double x, double y) =>
        Objects.Add($"object {name} from oneway_platform\n  position {F(x)} {F(y)}{PlankLook()}");

    /// <summary>One-way ledges of this level are drawn as wooden catwalks (a plank deck on posts
    /// with a rope rail) rather than thin stone strips: against open sky a strip reads as a wire.</summary>
    public bool PlankCatwalks { get; set; }

    private string PlankLook() => !PlankCatwalks ? "" : string.Concat(
        new[] { ("Left", "catwalk_left"), ("Middle", "catwalk"), ("Right", "catwalk_right") }.Select(p =>
            $"\n  set Platform/{p.Item1}/SpriteRenderer.Sheet = \"props\"\n  set Platform/{p.Item1}/SpriteRenderer.SpriteName = \"{p.Item2}\""));

    /// <summary>The rating prompt, asking as the level starts (until answered) in place of the
    /// on-screen controls.</summary>
    public void RatePrompt() =>
        Objects.Add("object RatePrompt from menu_rate\n  set RateObject.baseC = @_GM/Controls");

    /// <summary>Where the explorer enters the box x0..x1, y0..y1, the camera aims (dx, dy) from him.</summary>
    public void CameraArea(string name, double x0, double x1, double y0, double y1, double dx, double dy)
    {
        double w = x1 - x0, h = y1 - y0;
        Objects.Add(
            $"object {name}\n  position {F(x0 + w / 2)} {F(y0 + h / 2)}\n  component BoxCollider2D\n" +
            $"    IsTrigger = true\n    Size = ({F(w)}, {F(h)})\n  component AreaChangeCameraValues\n" +
            $"    addedDistance = ({F(dx)}, {F(dy)}, 0)");
    }
}
