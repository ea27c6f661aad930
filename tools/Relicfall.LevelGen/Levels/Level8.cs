namespace Relicfall.LevelGen.Levels;

/// <summary>The Underground River: the wraith that runs the riverbank, vents and a lift over the lava, mixed walkers.</summary>
public sealed class Level8 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(8, "Underground River: the wraith on the bank, the lava river, the walkers' hall", "tiles_cave", 130, 30, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-16 the landing (a gun for who lacks one); 14.5 a button that wakes the wraith; 17.5-37.5 its",
            "patrol between two posts (walking right, running back); 40.5 checkpoint 801; 42-80 the lava",
            "river: pillars at 46, 52, 58 with vents between (44, 50, 56), a lift 61-75, a last pillar 75;",
            "82.5 checkpoint 802; 88 bats; 95 and 103 walkers; 122 the exit door.",
        ];
        g.Fill(0, 130, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 42, 6);
        L.LavaPool("River", 42, 80, 1, 5);
        foreach (var (x0, x1) in new[] { (46, 48), (52, 54), (58, 61), (75, 77) })
        {
            g.Fill(x0, x1, 1, 6);
            L.RemovePropsAt(Enumerable.Range(x0, x1 - x0).ToArray());
        }
        g.Ground(80, 128, 6);
        g.Fill(128, 130, 0, 30);
        // the vault over the bank and the river, lower over the walkers' hall
        g.Fill(2, 80, 20, 30);
        g.Fill(80, 128, 13, 30);

        L.Start(5.5, 6);
        L.Gun(9.5, 6);
        // The wraith stands on the bank until the button wakes it; it never passes its posts, so
        // the landing is safe to watch it from.
        L.Runner("Wraith", 30, 6, direction: -1, w8: 1);
        L.WakeButton("WakeButton", 14.5, 6, ["Wraith"]);
        L.RunnerTurn("PostWest", 17.5, 6);
        L.RunnerTurn("PostEast", 37.5, 6, run: true);
        L.Checkpoint(40.5, 6);
        // Vents out of step, one between each pair of pillars: cross when the ball is in.
        L.LavaShooter("Vent1", 44, 5, height: 6, w8: 0);
        L.LavaShooter("Vent2", 50, 5, height: 6, w8: 1);
        L.LavaShooter("Vent3", 56, 5, height: 6, w8: 2);
        L.Shuttle("RiverLift", (62.5, 6), (73.5, 6), 3);
        L.Checkpoint(82.5, 6);
        L.Walker(1, "Walker1", 95, 6);
        L.Walker(0, "Walker2", 103, 6);
        L.BatFlock("Bats", 88, 13, reach: 7);
        L.Exit(122, 6);
        foreach (var (x, y) in new[] { (6, 10), (12, 10), (24, 12), (34, 12), (40, 10), (66, 14), (84, 10), (110, 10), (118, 10) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 122);
        return L;
    }
}
