using static Relicfall.LevelGen.Num;

namespace Relicfall.LevelGen;

/// <summary>The parallax backdrop: copies of background pictures at depth, enough to fill the view
/// over the camera's travel.</summary>
public sealed partial class Level
{
    public const double ViewW = 30.0, ViewH = 16.875;
    /// <summary>The camera aims this far above the explorer (main_camera's addedDistanse).</summary>
    public const double CamRise = 2.0;

    public (double X, double Y) CamStart => (Player.X, Player.Y + CamRise);

    /// <summary>Copies of a background picture (pivot top-left, width units wide) at depth z,
    /// enough to fill the view while the camera travels over camX0..camX1 at height camY. A layer
    /// at depth z travels z/60 of the camera's travel from where the camera starts.</summary>
    public void Layer(string sheet, string sprite, double width, double z, double camX0, double camX1, double topAboveCam,
        double? camY = null, double scaleY = 1.0, string? tint = null, int order = -10, double scaleX = 1.0)
    {
        double f = z / 60.0;
        var (cx, cy) = CamStart;
        double y = camY ?? cy;
        double u0 = (1 - f) * camX0 + f * cx - ViewW / 2 - 1;
        double u1 = (1 - f) * camX1 + f * cx + ViewW / 2 + 1;
        double top = y + topAboveCam - f * (y - cy);
        int n = Math.Max(1, (int)Math.Ceiling((u1 - u0) / width));
        var colour = tint != null ? "\n      Color = " + tint : "";
        var sy = scaleY != 1.0 || scaleX != 1.0 ? $"\n    scale {F(scaleX)} {F(scaleY)}" : "";
        for (int i = 0; i < n; i++)
        {
            var name = Capitalize(sprite).Replace("_", "") + Backdrop.Count;
            Backdrop.Add((name,
                $"  object {name}\n    position {F(u0 + i * width)} {F(top)} {F(z)}{sy}\n" +
                $"    component SpriteRenderer\n      Sheet = \"{sheet}\"\n      SpriteName = \"{sprite}\"\n" +
                $"      SortingOrder = {order}{colour}"));
        }
    }

    /// <summary>Copies of a background picture (pivot top-left, width x height units) at depth z in
    /// a block that fills the view while the camera travels over camX0..camX1 and camY0..camY1: for
    /// a level that climbs, where a band along the bottom would soon be left behind.</summary>
    public void LayerBlock(string sheet, string sprite, double width, double height, double z,
        double camX0, double camX1, double camY0, double camY1, double dx = 0, int order = -10)
    {
        double f = z / 60.0;
        var (cx, cy) = CamStart;
        double u0 = (1 - f) * camX0 + f * cx - ViewW / 2 - 1 + dx;
        double u1 = (1 - f) * camX1 + f * cx + ViewW / 2 + 1 + dx;
        double v0 = (1 - f) * camY0 + f * cy - ViewH / 2 - 1;
        double v1 = (1 - f) * camY1 + f * cy + ViewH / 2 + 1;
        int nx = Math.Max(1, (int)Math.Ceiling((u1 - u0) / width)), ny = Math.Max(1, (int)Math.Ceiling((v1 - v0) / height));
        for (int j = 0; j < ny; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                var name = Capitalize(sprite).Replace("_", "") + Backdrop.Count;
                Backdrop.Add((name,
                    $"  object {name}\n    position {F(u0 + i * width)} {F(v0 + (j + 1) * height)} {F(z)}\n" +
                    $"    component SpriteRenderer\n      Sheet = \"{sheet}\"\n      SpriteName = \"{sprite}\"\n" +
                    $"      SortingOrder = {order}"));
            }
        }
    }

    /// <summary>The sky band travels with the camera (depth 60): one stretched strip is enough.</summary>
    public void Sky()
    {
        var (cx, cy) = CamStart;
        Backdrop.Add(("Sky",
            $"  object Sky\n    position {F(cx - ViewW / 2 - 2)} {F(cy + ViewH / 2 + 0.5)} 60\n" +
            $"    scale {F(ViewW + 4)} 1.07\n    component SpriteRenderer\n      Sheet = \"bg_mountains\"\n" +
            $"      SpriteName = \"sky\"\n      SortingOrder = -20"));
    }

    public void OutdoorBackdrop(double camX0, double camX1, double? camY = null)
    {
        Sky();
        Layer("bg_mountains", "mountains_far", 30, 40, camX0, camX1, 5.5, camY);
        Layer("bg_mountains", "mountains_near", 30, 22, camX0, camX1, 2.5, camY);
        // The forest's dark floor runs on under the near range (a 4 px sprite stretched), so a
        // ditch the camera looks down into shows ground behind it, not a strip of sky like water.
        Layer("ui", "white", 30, 22, camX0, camX1, 2.5 - 110 / 16.0, camY, scaleY: 40, tint: "#1a1a2e", scaleX: 120);
    }

    public void CaveBackdrop(double camX0, double camX1, double? camY = null)
    {
        // The far wall a row higher too: a camera that climbs in the level would
        // otherwise see the bare background colour over the ceiling.
        foreach (var row in new[] { 1, 0 })
            Layer("bg_cave", "cave_far", 15, 45, camX0, camX1, ViewH / 2 + 0.3 + row * ViewH, camY, order: -14);
        Layer("bg_cave", "cave_ceiling", 30, 30, camX0, camX1, ViewH / 2 + 0.3, camY, order: -12);
        Layer("bg_cave", "cave_near", 30, 15, camX0, camX1, -2.5, camY, order: -11);
    }
}
