namespace Relicfall.LevelGen.Levels;

/// <summary>The Underground River: the wraith that runs the riverbank, vents and lifts over the lava, mixed walkers.</summary>
public sealed class Level8 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(8, "Underground River: the wraith on the bank, the lava river, the walkers' hall", "tiles_cave", 310, 30, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-16 the landing (a gun for who lacks one); 14.5 a button that wakes the wraith; 17.5-37.5 its",
            "patrol between two posts (walking right, running back); 40.5 checkpoint 801; 42-80 the lava",
            "river: pillars at 46, 52, 58 with vents between (44, 50, 56), a lift 61-75, a last pillar 75;",
            "82.5 checkpoint 802; 88 bats; 95 and 103 walkers; 126.5 checkpoint 803; 130-178 the lower",
            "river: two lifts out of step (130-144, 146-160), then pillars 166, 172 with vents 164, 170, 176;",
            "181.5 checkpoint 804; 183.5 a button that wakes the second wraith, which walks at the explorer",
            "(posts 186.5 and 225.5, running back east); 229.5 checkpoint 805; 232-262 the gallery (step 242-252): a tough",
            "walker, a step with a steady walker, bats, a quick walker; 262.5 checkpoint 806; 264-296 the",
            "last lava: walkers on the pillars at 268, 274 and 280, a lift 283-296; 304 the exit door.",
        ];
        g.Fill(0, 310, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 42, 6);
        L.LavaPool("River", 42, 80, 1, 5);
        L.LavaPool("LowerRiver", 130, 178, 1, 5);
        L.LavaPool("LastRiver", 264, 296, 1, 5);
        foreach (var (x0, x1) in new[] { (46, 48), (52, 54), (58, 61), (75, 77), (144, 146), (160, 162), (166, 168), (172, 174), (268, 271), (274, 277), (280, 283) })
        {
            g.Fill(x0, x1, 1, 6);
            L.RemovePropsAt(Enumerable.Range(x0, x1 - x0).ToArray());
        }
        g.Ground(80, 130, 6);
        g.Ground(178, 264, 6);
        g.Ground(296, 308, 6);
        g.Fill(242, 252, 2, 8);                 // the gallery's step
        g.Fill(308, 310, 0, 30);
        // the vault over the bank and the river, lower over the walkers' hall, high again over the
        // lower river (room to see the lifts come), low over the second bank
        g.Fill(2, 80, 20, 30);
        g.Fill(80, 128, 13, 30);
        g.Fill(128, 180, 17, 30);
        g.Fill(180, 232, 14, 30);
        g.Fill(232, 264, 16, 30);
        g.Fill(264, 308, 18, 30);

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

        // The lower river: one lift learnt above, now two in a row that do not wait for each
        // other, then the vents again from pillars, with the bank in sight.
        L.Checkpoint(126.5, 6, felled: ["Walker1", "Walker2"]);
        L.Shuttle("LowerLift1", (131.5, 6), (142.5, 6), 3.5);
        L.Shuttle("LowerLift2", (147.5, 6), (158.5, 6), 2.5);
        L.LavaShooter("Vent4", 164, 5, height: 6, w8: 0);
        L.LavaShooter("Vent5", 170, 5, height: 6, w8: 1);
        L.LavaShooter("Vent6", 176, 5, height: 6, w8: 2);

        // The second wraith comes at the explorer instead of walking away: over it as it comes,
        // then on past its far post before it runs back.
        L.Checkpoint(181.5, 6);
        L.Runner("Wraith2", 212, 6, direction: -1, w8: 0.5);
        L.WakeButton("WakeButton2", 183.5, 6, ["Wraith2"]);
        L.RunnerTurn("PostWest2", 186.5, 6, run: true);
        L.RunnerTurn("PostEast2", 225.5, 6);

        // The gallery: every kind of walker, one of them on a step.
        L.Checkpoint(229.5, 6);
        L.Walker(2, "Walker3", 238, 6);
        L.Walker(1, "Walker4", 250, 8);
        L.Walker(0, "Walker5", 260, 6);
        L.BatFlock("Bats2", 246, 16, reach: 7);

        // The last lava: walkers hold the pillars, so each is shot from the ledge before it.
        L.Checkpoint(262.5, 6, felled: ["Walker3", "Walker4", "Walker5"]);
        L.Walker(1, "Walker6", 269.5, 6);
        L.Walker(2, "Walker7", 275.5, 6);
        L.Walker(0, "Walker8", 281.5, 6);
        L.Shuttle("LastLift", (284.5, 6), (294.5, 6), 3.5);
        L.Exit(304, 6);
        foreach (var (x, y) in new[] { (6, 10), (12, 10), (24, 12), (34, 12), (40, 10), (66, 14), (84, 10), (110, 10), (118, 10),
                     (127, 10), (145, 12), (161, 12), (179, 10), (195, 10), (210, 10), (222, 10), (234, 10), (246, 12), (258, 10), (278, 12), (290, 12), (300, 10) })
            L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 304);
        return L;
    }
}
