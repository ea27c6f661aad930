using static Relicfall.LevelGen.Num;

namespace Relicfall.LevelGen;

// Placements of the lower fortress's guardians: lava vents, flocks, the crypt's skulls and its
// fight, the river's wraith and its turn-around posts.
public sealed partial class Level
{
    /// <summary>A lava vent at (x, y) throwing its ball up to y + height; w8 puts vents out of step.</summary>
    public void LavaShooter(string name, double x, double y, double height = 6, double w8 = 0, double rest = 1, double jump = 2)
    {
        var extra = w8 > 0 ? $"\n  set LavaShoot.w8Time = {F(w8)}" : "";
        if (rest != 1) extra += $"\n  set LavaShoot.timeOut = {F(rest)}";
        if (jump != 2) extra += $"\n  set LavaShoot.speed = {F(jump)}";
        Objects.Add($"object {name} from lava_shooter\n  position {F(x)} {F(y)}{extra}\n  edit Target\n    position 0 {F(height)}");
    }

    /// <summary>A lava pool over x0..x1-1 whose surface is at top: it kills like a pit.</summary>
    public void LavaPool(string name, int x0, int x1, int bottom, int top) => Pit(name, x0, x1, bottom, top, sheet: "lava");

    /// <summary>Five bats hanging from a ceiling at (x, y), startled by anyone within reach below.</summary>
    public void BatFlock(string name, double x, double y, double reach = 6) => Objects.Add(
        $"object {name} from bat_flock\n  position {F(x)} {F(y)}" +
        (reach != 6 ? $"\n  set BoxCollider2D.Size = (8, {F(reach)})\n  set BoxCollider2D.Offset = (0, {F(-reach / 2)})" : ""));

    /// <summary>Four ravens on the ground at (x, y).</summary>
    public void RavenFlock(string name, double x, double y) => Objects.Add($"object {name} from raven_flock\n  position {F(x)} {F(y)}");

    /// <summary>A skull set in the crypt wall, its centre at (x, y); the fight lists name/Skull.</summary>
    public void CryptSkull(string name, double x, double y) => Objects.Add($"object {name} from crypt_skull\n  position {F(x)} {F(y)}");

    /// <summary>The skull fight: its area over x0..x1, y0..y1, its skulls, and the gate it opens.</summary>
    public void SkullBoss(string name, double x0, double x1, double y0, double y1, string[] skulls, string? gate) => Objects.Add(
        $"object {name} from skull_boss\n  position {F((x0 + x1) / 2)} {F(y0)}\n" +
        $"  set BoxCollider2D.Size = ({F(x1 - x0)}, {F(y1 - y0)})\n  set BoxCollider2D.Offset = (0, {F((y1 - y0) / 2)})\n" +
        $"  set Boss0.skulls = [{string.Join(", ", skulls.Select(s => "@" + s + "/Skull"))}]" + (gate != null ? $"\n  set Boss0.gate = @{gate}" : ""));

    /// <summary>The river's wraith standing at (x, y), off until something sends it "SetTurnOn".</summary>
    public void Runner(string name, double x, double y, double direction = 1, bool run = false, double w8 = 0)
    {
        var extra = direction != 1 ? $"\n  set PlayerBoot0.runDirection = {F(direction)}" : "";
        if (run) extra += "\n  set PlayerBoot0.run = true";
        if (w8 > 0) extra += $"\n  set PlayerBoot0.w8 = {F(w8)}";
        Objects.Add($"object {name} from runner\n  position {F(x)} {F(y)}{extra}");
    }

    /// <summary>A turn-around post for the wraith on the floor at (x, y); run: it runs the next stretch.</summary>
    public void RunnerTurn(string name, double x, double y, bool run = false) => Objects.Add(
        $"object {name} from runner_turn\n  position {F(x)} {F(y)}" + (run ? "\n  set PlayerBootFlip.run = true" : ""));

    /// <summary>A stone slab resting with its middle at (x, y) that slides once by (dx, dy) over
    /// time seconds when something sends it "SetTurnOn" (a button), crushing what it meets on the way.</summary>
    public void Slab(string name, double x, double y, double dx, double dy, double time = 2) => Objects.Add(
        $"object {name} from sliding_slab\n  position {F(x)} {F(y)}\n  set MovingRockOneWay.animationTime = {F(time)}\n" +
        $"  edit End\n    position {F(dx)} {F(dy)}");

    /// <summary>A lift from the old works whose walking surface's middle shuttles between a and b,
    /// one way every timeMove seconds.</summary>
    public void Shuttle(string name, (double X, double Y) a, (double X, double Y) b, double timeMove) => Objects.Add(
        $"object {name} from lift\n  position {F(a.X)} {F(a.Y)}\n  set MovingPlatform.timeMove = {F(timeMove)}\n" +
        $"  edit B\n    position {F(b.X - a.X)} {F(b.Y - a.Y)}");

    /// <summary>A pressure button that wakes targets (sends them "SetTurnOn" true) after delay.</summary>
    public void WakeButton(string name, double x, double y, string[] targets, double delay = 0.25)
    {
        string[] fields = ["gate", "gateB", "gateC", "gateD"];
        var sets = string.Join("", targets.Select((t, i) => $"\n  set ButtonPlatform.{fields[i]} = @{t}"));
        Objects.Add($"object {name} from pressure_button\n  position {F(x)} {F(y)}{sets}\n  set ButtonPlatform.afterTimePress = {F(delay)}");
    }
}
