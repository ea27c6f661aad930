namespace Relicfall.LevelGen.Levels;

/// <summary>Rockslide: slabs let down by buttons to bridge what cannot be jumped, lava vents, tough walkers, relic 5.</summary>
public sealed class Level6 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(6, "Rockslide: slabs that bridge the gaps, lava vents, tough walkers, relic 5", "tiles_outdoor", 150, 32, "WIND");
        var g = L.Grid;
        L.Layout =
        [
            "x 0-22 the mountainside (a gun for who lacks one); 12 a button lets the slab in the notch at 31",
            "drop into the gap under the overhang 26-38 (too low to jump); 40.5 checkpoint 601;",
            "46-60 a lava pool with pillars at 50, 55 and vents between; 62.5 checkpoint 602; 70, 74 two",
            "tough walkers; 78.5 checkpoint 603; 79.5 a button for the second slab at 93 under the overhang 88-104, a vent",
            "in its floor at 99; 108-112 steps up to relic 5; 118.5 checkpoint 604; 130 a tough walker;",
            "142 the exit door.",
        ];
        g.Fill(0, 150, 0, 2);
        g.Fill(0, 2, 0, 32);
        g.Ground(2, 46, 8);
        // the first overhang: a passage two high, a gap in its floor, a notch in its roof over the gap
        g.Fill(26, 38, 10, 13);
        L.Pit("Gap1", 30, 32, 2, 8);
        g.Clear(30, 32, 10, 13);
        // the lava pool and its pillars
        L.LavaPool("Lava1", 46, 60, 2, 7);
        foreach (var (x0, x1) in new[] { (50, 52), (55, 57) })
        {
            g.Fill(x0, x1, 2, 8);
            L.RemovePropsAt(Enumerable.Range(x0, x1 - x0).ToArray());
        }
        g.Ground(60, 148, 8);
        // the second overhang, its lava gap and notch
        g.Fill(88, 104, 10, 13);
        L.LavaPool("Gap2", 92, 94, 2, 8);
        g.Clear(92, 94, 10, 13);
        // the steps to relic 5
        g.Fill(108, 110, 8, 10);
        g.Fill(110, 113, 8, 12);
        g.Fill(148, 150, 0, 32);

        L.Start(5.5, 8);
        L.Gun(9.5, 8);
        // The slabs drop quickly and their buttons sit far enough back that an explorer who walks or
        // runs straight on finds the bridge already down: the slab is seen falling, never walked into.
        L.Slab("Bridge1", 31, 12, 0, -5, time: 0.4);
        L.ButtonFor("Button1", 12, 8, ["Bridge1"], delay: 0.05);
        L.CheckpointReplaying(40.5, 8, turnOn: ["Bridge1"]);
        L.LavaShooter("Vent1", 48, 6.6, height: 6);
        L.LavaShooter("Vent2", 53.5, 6.6, height: 6, w8: 1);
        L.LavaShooter("Vent3", 58.5, 6.6, height: 6, w8: 2);
        // Over the pool, so a fall to the walkers does not cost the vents again.
        L.CheckpointReplaying(62.5, 8, turnOn: ["Bridge1"]);
        L.Walker(2, "Walker1", 70, 8);
        L.Walker(2, "Walker2", 74, 8);
        L.CheckpointReplaying(78.5, 8, turnOn: ["Bridge1"], destroy: ["Walker1", "Walker2"]);
        L.Slab("Bridge2", 93, 12, 0, -5, time: 0.4);
        L.ButtonFor("Button2", 79.5, 8, ["Bridge2"], delay: 0.05);
        L.LavaShooter("Vent4", 99, 7.6, height: 5, w8: 0.5);
        L.Relic(5, 111.5, 12.9);
        L.CheckpointReplaying(118.5, 8, turnOn: ["Bridge1", "Bridge2"], destroy: ["Walker1", "Walker2"]);
        L.Walker(2, "Walker3", 130, 8);
        L.Exit(142, 8);
        L.OutdoorBackdrop(L.CamStart.X, 140);
        (double X, double Y, string Size)[] clouds = [(12, 25, "large"), (34, 27, "small"), (58, 24, "medium"), (84, 26, "large"), (110, 25, "small"), (134, 27, "medium")];
        for (int i = 0; i < clouds.Length; i++) L.Cloud(clouds[i].X, clouds[i].Y, clouds[i].Size, 50, -0.15 - 0.05 * (i % 3));
        return L;
    }
}
