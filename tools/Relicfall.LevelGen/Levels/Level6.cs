namespace Relicfall.LevelGen.Levels;

/// <summary>Rockslide: slabs let down by buttons to bridge what cannot be jumped, lava vents, tough walkers, relic 5.</summary>
public sealed class Level6 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(6, "Rockslide: slabs that bridge the gaps, lava vents, tough walkers, relic 5", "tiles_outdoor", 280, 32, "WIND");
        var g = L.Grid;
        L.Layout =
        [
            "x 0-22 the mountainside (a gun for who lacks one); 12 a button lets the slab in the notch at 31",
            "drop into the gap under the overhang 26-38 (too low to jump); 40.5 checkpoint 601;",
            "46-60 a lava pool with pillars at 50, 55 and vents between; 62.5 checkpoint 602; 70, 74 two",
            "tough walkers; 78.5 checkpoint 603; 79.5 a button for the second slab at 93 under the overhang 88-104, a vent",
            "in its floor at 99; 108-112 steps up to relic 5; 118.5 checkpoint 604; 130 a tough walker;",
            "140.5 checkpoint 605; 146-176 the high lava: pillars climbing to 160 and down again, tall vents",
            "at 148, 158.5, 168.5; 183 a tough walker; 186.5 checkpoint 606; 188 a button for the slab at 200",
            "under the overhang 196-226, 203 a second button inside it for the slab at 216, a vent in its",
            "floor at 221.5; 228.5 checkpoint 607; 238, 242 tough walkers; 247-251 and 254-258 lava gaps",
            "with vents; 266 a tough walker, 270 a steady one; 274 the exit door.",
        ];
        g.Fill(0, 280, 0, 2);
        g.Fill(0, 2, 0, 32);
        g.Ground(2, 46, 8);
        // the first overhang: a passage two high, a gap in its floor, a notch in its roof over the gap
        g.Fill(26, 38, 10, 13);
        L.Dress(26, 38, 10, 13, "tiles_ruin");   // a ruined roof of masonry, not floating earth
        L.Pit("Gap1", 30, 32, 2, 8);
        g.Clear(30, 32, 10, 13);
        // the lava pool and its pillars
        L.LavaPool("Lava1", 46, 60, 2, 7);
        foreach (var (x0, x1) in new[] { (50, 52), (55, 57) })
        {
            g.Fill(x0, x1, 2, 8);
            L.RemovePropsAt(Enumerable.Range(x0, x1 - x0).ToArray());
        }
        g.Ground(60, 146, 8);
        // the second overhang, its lava gap and notch
        g.Fill(88, 104, 10, 13);
        L.Dress(88, 104, 10, 13, "tiles_ruin");   // a ruined roof of masonry, not floating earth
        L.LavaPool("Gap2", 92, 94, 2, 8);
        g.Clear(92, 94, 10, 13);
        // the steps to relic 5
        g.Fill(108, 110, 8, 10);
        g.Fill(110, 113, 8, 12);
        // the high lava: pillars climbing out of it and down again
        L.LavaPool("Lava3", 146, 176, 2, 7);
        foreach (var (x0, x1, top) in new[] { (150, 152, 9), (155, 157, 10), (160, 162, 11), (165, 167, 10), (170, 172, 9) })
        {
            g.Fill(x0, x1, 2, top);
            L.RemovePropsAt(Enumerable.Range(x0, x1 - x0).ToArray());
        }
        g.Ground(176, 247, 8);
        // the long overhang: two gaps, each under its notch, a button between them
        g.Fill(196, 226, 10, 13);
        L.Dress(196, 226, 10, 13, "tiles_ruin");   // a ruined roof of masonry, not floating earth
        L.LavaPool("Gap3", 199, 201, 2, 8);
        g.Clear(199, 201, 10, 13);
        L.LavaPool("Gap4", 215, 217, 2, 8);
        g.Clear(215, 217, 10, 13);
        L.LavaPool("Lava4", 247, 251, 2, 7);
        g.Ground(251, 254, 8);
        L.LavaPool("Lava5", 254, 258, 2, 7);
        g.Ground(258, 278, 8);
        g.Fill(278, 280, 0, 32);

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

        // The high lava: the vents throw higher here, over pillars that climb.
        L.CheckpointReplaying(140.5, 8, turnOn: ["Bridge1", "Bridge2"], destroy: ["Walker1", "Walker2", "Walker3"]);
        L.LavaShooter("Vent5", 148, 6.6, height: 8);
        L.LavaShooter("Vent6", 158.5, 6.6, height: 9, w8: 1);
        L.LavaShooter("Vent7", 168.5, 6.6, height: 8, w8: 2);
        L.Walker(2, "Walker4", 183, 8);
        // The long overhang: the second button is inside it, between the two gaps.
        string[] bridges = ["Bridge1", "Bridge2", "Bridge3", "Bridge4"];
        L.CheckpointReplaying(186.5, 8, turnOn: bridges[..2], destroy: ["Walker1", "Walker2", "Walker3", "Walker4"]);
        L.Slab("Bridge3", 200, 12, 0, -5, time: 0.4);
        L.ButtonFor("Button3", 188, 8, ["Bridge3"], delay: 0.05);
        L.Slab("Bridge4", 216, 12, 0, -5, time: 0.4);
        L.ButtonFor("Button4", 203, 8, ["Bridge4"], delay: 0.05);
        L.LavaShooter("Vent8", 221.5, 7.6, height: 5, w8: 1.5);
        // Two tough walkers side by side, two vents out of step, two more walkers before the door.
        L.CheckpointReplaying(228.5, 8, turnOn: bridges, destroy: ["Walker1", "Walker2", "Walker3", "Walker4"]);
        L.Walker(2, "Walker5", 238, 8);
        L.Walker(2, "Walker6", 242, 8);
        L.LavaShooter("Vent9", 249, 6.6, height: 6);
        L.LavaShooter("Vent10", 256, 6.6, height: 6, w8: 1);
        L.Walker(2, "Walker7", 266, 8);
        L.Walker(1, "Walker8", 270, 8);
        L.Exit(274, 8);
        L.OutdoorBackdrop(L.CamStart.X, 272);
        (double X, double Y, string Size)[] clouds = [(12, 25, "large"), (34, 27, "small"), (58, 24, "medium"), (84, 26, "large"), (110, 25, "small"), (134, 27, "medium"),
            (160, 26, "large"), (186, 24, "small"), (210, 27, "medium"), (236, 25, "large"), (256, 26, "small"), (272, 24, "medium")];
        for (int i = 0; i < clouds.Length; i++) L.Cloud(clouds[i].X, clouds[i].Y, clouds[i].Size, 50, -0.15 - 0.05 * (i % 3));
        return L;
    }
}
