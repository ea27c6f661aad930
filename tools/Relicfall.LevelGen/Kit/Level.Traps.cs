using static Relicfall.LevelGen.Num;

namespace Relicfall.LevelGen;

/// <summary>Placements of the traps and the moving ground: crumbling ledges, hanging fangs, spike
/// strips, drips, lifts, one-way ledges, boulders and sliding slabs.</summary>
public sealed partial class Level
{
    /// <summary>A checkpoint that also replays switches: turnOn get "SetTurnOn" true on a restart
    /// (lifts started on the way here), opened get false (gates opened), destroy are left out.</summary>
    public int CheckpointReplaying(double x, double y, string[]? turnOn = null, string[]? opened = null, string[]? destroy = null)
    {
        Checkpoints++;
        int id = Number * 100 + Checkpoints;
        var extra = "";
        if (turnOn is { Length: > 0 }) extra += "\n  set CheckPointArea.objectsTurnOn = [" + string.Join(", ", turnOn.Select(g => "@" + g)) + "]";
        if (opened is { Length: > 0 }) extra += "\n  set CheckPointArea.objectsTurnOff = [" + string.Join(", ", opened.Select(g => "@" + g)) + "]";
        if (destroy is { Length: > 0 }) extra += "\n  set CheckPointArea.objectsDestroy = [" + string.Join(", ", destroy.Select(g => "@" + g)) + "]";
        Objects.Add($"object CheckPoint{id} from checkpoint\n  position {F(x)} {F(y)}\n  set CheckPointArea.id = {id}{extra}");
        return id;
    }

    /// <summary>A crumbling ledge whose walking surface is at height top, over x0 .. x0 + 3. Leave
    /// air beside it: it breaks on the first rock it touches once it falls.</summary>
    public void FallingLedge(string name, double x0, double top, double fallAfter = 2)
    {
        var extra = fallAfter != 2 ? $"\n  set FallenPlatform.fallAfterTime = {F(fallAfter)}" : "";
        Objects.Add($"object {name} from fallen_platform\n  position {F(x0 + 1.5)} {F(top - 0.3125)}{extra}");
    }

    /// <summary>A fang hanging from the ceiling at (x, ceiling), let go when the explorer enters the
    /// column from x - reach to x + 1 between floor and ceiling.</summary>
    public void Fang(string name, double x, double ceiling, double floor, double reach)
    {
        double x0 = x - reach, x1 = x + 1, h = ceiling - floor;
        Objects.Add(
            $"object {name} from fallen_spike\n  position {F(x)} {F(ceiling)}\n" +
            $"  set Area/BoxCollider2D.Size = ({F(x1 - x0)}, {F(h)})\n" +
            $"  set Area/BoxCollider2D.Offset = ({F((x0 + x1) / 2 - x)}, {F(-h / 2)})");
    }

    /// <summary>A spike strip two units long on the floor at height y, from x0 to x0 + 2.</summary>
    public void SpikeStrip(string name, double x0, double y) =>
        Objects.Add($"object {name} from spike_strip\n  position {F(x0 + 1)} {F(y)}");

    /// <summary>A wet stain on the ceiling at (x, ceiling) dripping onto the floor at height floor.</summary>
    public void Drip(string name, double x, double ceiling, double floor, double wait = 0, double every = 2.5)
    {
        var extra = (wait > 0 ? $"\n  set DropOfWoterSource.startW8Time = {F(wait)}" : "") +
                    (every != 2.5 ? $"\n  set DropOfWoterSource.dropAfterTime = {F(every)}" : "");
        Objects.Add($"object {name} from drip_source\n  position {F(x)} {F(ceiling - 0.5)}{extra}\n" +
                    $"  edit Floor\n    position 0 {F(floor - ceiling + 0.5)}");
    }

    /// <summary>A lift whose walking surface's middle goes round the points, in order and back to
    /// the first, one leg every timeMove seconds; off until switched on when on is false.</summary>
    public void Lift(string name, (double X, double Y)[] points, double timeMove, bool on = true)
    {
        var (x0, y0) = points[0];
        var markers = new List<string>();
        for (int i = 0; i < points.Length; i++)
        {
            string m = $"{name}Stop{i}";
            Objects.Add($"object {m}\n  position {F(points[i].X)} {F(points[i].Y)}");
            markers.Add("@" + m);
        }
        Objects.Add(
            $"object {name} from lift\n  position {F(x0)} {F(y0)}\n" +
            $"  set MovingPlatform.positions = [{string.Join(", ", markers)}]\n" +
            $"  set MovingPlatform.timeMove = {F(timeMove)}" + (on ? "" : "\n  set MovingPlatform.isEnabled = false"));
    }

    /// <summary>A one-way stone ledge, 3 units wide, its walking surface's middle at (x, y).</summary>
    public void OneWayLedge(string name, double x, double y) =>
        Objects.Add($"object {name} from oneway_platform\n  position {F(x)} {F(y)}{PlankLook()}");

    /// <summary>A boulder resting on the floor at height y, its middle at x.</summary>
    public void Boulder(string name, double x, double y) =>
        Objects.Add($"object {name} from boulder\n  position {F(x)} {F(y + 1)}");

    /// <summary>A pressure button that opens gate for good, pressed by whatever is on "Actors" too.</summary>
    public void ButtonFor(string name, double x, double y, string[] gates, double width = 1, double delay = 0.25)
    {
        var sets = string.Join("", gates.Select((g, i) => $"\n  set ButtonPlatform.{(i == 0 ? "gate" : "gate" + (char)('A' + i))} = @{g}"));
        var size = width != 1 ? $"\n  set BoxCollider2D.Size = ({F(width)}, 0.5)" : "";
        Objects.Add($"object {name} from pressure_button\n  position {F(x)} {F(y)}{sets}{size}\n" +
                    $"  set ButtonPlatform.pressTurnOn = false\n  set ButtonPlatform.afterTimePress = {F(delay)}");
    }
}
