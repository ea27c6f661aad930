using static Relicfall.LevelGen.Num;

namespace Relicfall.LevelGen;

/// <summary>
/// One level being built: its terrain grid and the scene objects placed in it, in world units.
/// The placements write their scene text as they are called, so the scene lists objects in the
/// order the layout places them.
/// </summary>
public sealed partial class Level
{
    public Level(int number, string title, string sheet, int w, int h, string music, bool cave = false)
    {
        Number = number;
        Title = title;
        Sheet = sheet;
        Music = music;
        Cave = cave;
        Grid = new Grid(w, h);
        BgColor = cave ? "#1b2433" : "#79a2d9";
    }

    public int Number { get; }
    public string Title { get; }
    public string Sheet { get; }
    public string Music { get; }
    public bool Cave { get; }
    public Grid Grid { get; }
    public string SceneName => "Level" + Number;

    /// <summary>Where another tileset takes over, from column X on.</summary>
    public List<(int X, string Sheet)> Grids { get; } = [];
    /// <summary>Boxes whose solid cells draw from another tileset (built stone in a meadow).</summary>
    public List<(int X0, int X1, int Y0, int Y1, string Sheet)> Dressings { get; } = [];
    /// <summary>Top-level scene objects, as text blocks.</summary>
    public List<string> Objects { get; } = [];
    /// <summary>Children of the Props object, as text blocks.</summary>
    public List<string> Props { get; } = [];
    /// <summary>Children of Backdrop; the camera lists them as its parallax backgrounds.</summary>
    public List<(string Name, string Text)> Backdrop { get; } = [];
    /// <summary>Dark rock behind a cave that opens off the sky.</summary>
    public List<(int X0, int X1, int Y0, int Y1, string Sheet)> BackWalls { get; } = [];
    /// <summary>Comment lines at the top of the scene: what is where.</summary>
    public string[] Layout { get; set; } = [];
    public string BgColor { get; set; }
    public (double X, double Y) Player { get; private set; } = (4.5, 0);
    public int Checkpoints { get; private set; }

    // ---- placements -----------------------------------------------------------------------

    public void Start(double x, double y) => Player = (x, y);

    /// <summary>A checkpoint numbered level*100 + n. opened: the gates the explorer has opened on
    /// the way here, felled: the walkers shot down on the way; a restart opens those gates again
    /// and leaves those walkers out.</summary>
    public int Checkpoint(double x, double y, bool turnLeft = false, string[]? opened = null, string[]? felled = null)
    {
        Checkpoints++;
        int id = Number * 100 + Checkpoints;
        var extra = turnLeft ? "\n  set CheckPointArea.turnLeft = true" : "";
        if (opened is { Length: > 0 })
            extra += "\n  set CheckPointArea.objectsTurnOff = [" + string.Join(", ", opened.Select(g => "@" + g)) + "]";
        if (felled is { Length: > 0 })
            extra += "\n  set CheckPointArea.objectsDestroy = [" + string.Join(", ", felled.Select(w => "@" + w)) + "]";
        Objects.Add($"object CheckPoint{id} from checkpoint\n  position {F(x)} {F(y)}\n  set CheckPointArea.id = {id}{extra}");
        return id;
    }

    /// <summary>A sign that teaches a control ("crouch", "run_jump", "checkpoint"), its foot at (x, y).</summary>
    public void Sign(string kind, double x, double y) => Objects.Add(
        $"object Sign_{kind} from sign\n  position {F(x)} {F(y)}\n  set LevelSign.kind = \"{kind}\"");

    public void Exit(double x, double y) => Objects.Add($"object Exit from level_exit\n  position {F(x)} {F(y)}");

    public void Relic(int k, double x, double y) => Objects.Add(
        $"object Relic{k} from relic\n  position {F(x)} {F(y)}\n" +
        $"  set Item.type = ARTEFACT_{k}\n  set Sprite/SpriteRenderer.SpriteName = \"relic_{k}\"");

    /// <summary>A gate standing closed on the floor at (x, y), 1 x 3 units; it opens upward into the rock.</summary>
    public void Gate(string name, double x, double y) => Objects.Add($"object {name} from gate\n  position {F(x)} {F(y)}");

    /// <summary>A pressure button that opens gate for good.</summary>
    public void Button(string name, double x, double y, string gate, double delay = 0.25) => Objects.Add(
        $"object {name} from pressure_button\n  position {F(x)} {F(y)}\n" +
        $"  set ButtonPlatform.gate = @{gate}\n  set ButtonPlatform.pressTurnOn = false\n" +
        $"  set ButtonPlatform.afterTimePress = {F(delay)}");

    /// <summary>A switch plate holding gate open while stood on, and stayOn seconds after.</summary>
    public void SwitchPlate(string name, double x, double y, string gate, double stayOn) => Objects.Add(
        $"object {name} from switch_plate\n  position {F(x)} {F(y)}\n" +
        $"  set SwitchPlatform.gate = @{gate}\n  set SwitchPlatform.afterTimeTurnOff = {F(stayOn)}");

    /// <summary>A walker of kind 0, 1 or 2 standing on the floor at (x, y); it looks both ways.</summary>
    public void Walker(int kind, string name, double x, double y) =>
        Objects.Add($"object {name} from enemy{kind}\n  position {F(x)} {F(y)}");

    public void Gun(double x, double y) => Objects.Add($"object GunPickup from gun_pickup\n  position {F(x)} {F(y)}");

    public void DeathZone(string name, double x0, double x1, double y0, double y1)
    {
        double w = x1 - x0, h = y1 - y0;
        Objects.Add(
            $"object {name} from death_zone\n  position {F(x0 + w / 2)} {F(y0 + h / 2)}\n" +
            $"  set BoxCollider2D.Size = ({F(w)}, {F(h)})");
    }

    /// <summary>A pit cut from bottom to top over x0..x1-1, dark inside; a lethal pit gets a death
    /// zone just under the rim.</summary>
    public void Pit(string name, int x0, int x1, int bottom, int top, bool lethal = true, string sheet = "chasm")
    {
        Grid.Clear(x0, x1, bottom, top + 20);
        for (int x = x0; x < x1; x++)
            for (int y = bottom; y < top; y++)
                Prop("props", y == top - 1 ? sheet + "_top" : sheet, x, y, order: -2);
        // A chasm shallow enough that its floor shows from the rim would show a grassy or mossy
        // floor to land on: the dark goes over the floor's top cell, so it reads bottomless.
        if (lethal && sheet == "chasm" && bottom >= 1 && top - bottom <= 7)
            Prop("props", "chasm", x0, bottom - 1, order: 1, scaleX: x1 - x0);
        // A lava pool likewise has no grass under it: the floor's top cell is the lava's deep red
        // (a plain strip, as the lava's pattern would smear stretched).
        if (sheet == "lava" && bottom >= 1 && top - bottom <= 8)
            Props.Add($"  object LavaFloor{Props.Count}\n    position {F(x0)} {F(bottom)}\n    scale {F(4 * (x1 - x0))} 4\n" +
                      "    component SpriteRenderer\n      Sheet = \"ui\"\n      SpriteName = \"white\"\n      SortingOrder = 1\n      Color = #c9323a");
        if (lethal) DeathZone(name, x0, x1, bottom, top - 1.2);
    }

    /// <summary>The dark inside of a drop that has no death zone (the landing is what kills).</summary>
    public void Chasm(int x0, int x1, int bottom, int top)
    {
        for (int x = x0; x < x1; x++)
            for (int y = bottom; y < top; y++)
                Prop("props", y == top - 1 ? "chasm_top" : "chasm", x, y, order: -2);
    }

    /// <summary>Takes out the props standing in column x (where a stepping stone rises from a pit).</summary>
    public void RemovePropsAt(params int[] columns) =>
        Props.RemoveAll(p => columns.Any(x => p.Contains($"position {x} ", StringComparison.Ordinal)));

    /// <summary>The music changes where the explorer enters; covering the whole region also sets
    /// it right after a restart at a checkpoint inside.</summary>
    public void MusicArea(string name, double x0, double x1, double y0, double y1, string music)
    {
        double w = x1 - x0, h = y1 - y0;
        Objects.Add(
            $"object {name}\n  position {F(x0 + w / 2)} {F(y0 + h / 2)}\n  component BoxCollider2D\n" +
            $"    IsTrigger = true\n    Size = ({F(w)}, {F(h)})\n  component ChangeMusicArea\n    music = {music}");
    }

    public void Spikes(string name, int x0, int x1, double y)
    {
        for (int x = x0; x < x1; x++) Prop("props", "spikes", x + 0.5, y, order: 3);
        DeathZone(name, x0 + 0.1, x1 - 0.1, y, y + 0.4);
    }

    public void Prop(string sheet, string sprite, double x, double y, int order = 0, double? z = null, string? name = null, bool flip = false, double scaleX = 1)
    {
        name ??= Capitalize(sprite) + Props.Count;
        var pos = $"{F(x)} {F(y)}" + (z is { } d ? " " + F(d) : "");
        var scale = flip || scaleX != 1 ? $"\n    scale {F(flip ? -scaleX : scaleX)} 1" : "";
        Props.Add(
            $"  object {name}\n    position {pos}{scale}\n    component SpriteRenderer\n" +
            $"      Sheet = \"{sheet}\"\n      SpriteName = \"{sprite}\"\n      SortingOrder = {order}");
    }

    public void Torch(double x, double y) => Props.Add($"  object Torch{Props.Count} from torch\n    position {F(x)} {F(y)}");

    public void Cloud(double x, double y, string size, double z, double wind) => Props.Add(
        $"  object Cloud{Props.Count} from cloud\n    position {F(x)} {F(y)} {F(z)}\n" +
        $"    set SpriteRenderer.SpriteName = \"cloud_{size}\"\n    set Cloud.wind = {F(wind)}");

    public void BackWall(int x0, int x1, int y0, int y1, string sheet) => BackWalls.Add((x0, x1, y0, y1, sheet));

    /// <summary>The solid cells x0..x1-1, y0..y1-1 are drawn from another tileset (a ruin's
    /// masonry in the meadow); they stay part of the one terrain and its collider.</summary>
    public void Dress(int x0, int x1, int y0, int y1, string sheet) => Dressings.Add((x0, x1, y0, y1, sheet));
}
