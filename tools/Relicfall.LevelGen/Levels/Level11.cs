namespace Relicfall.LevelGen.Levels;

/// <summary>The Long Climb: up a chimney open to the sky on catwalks and rock shelves, relic 7.</summary>
public sealed class Level11 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(11, "The Long Climb: up the chimney on catwalks and shelves, relic 7", "tiles_outdoor", 46, 120, "WIND");
        var g = L.Grid;
        L.PlankCatwalks = true;
        L.Layout =
        [
            "a chimney 42 wide, climbed in six runs of catwalks, each ending on a rock shelf:",
            "right from the floor (y 4) to the shelf at 38-44 (y 14, checkpoint 1101); left to the",
            "long shelf 2-22 (y 20, relic 7 at its far end); right to 37-44 (y 26, checkpoint 1102);",
            "left to 2-21 (y 32, a quick walker); from a ledge over it a lift across to 37-44 (y 38, checkpoint 1103); left",
            "to 2-21 (y 44); right to 37-44 (y 50, checkpoint 1104); left to the summit shelf 2-21",
            "(y 56) and the exit. A fall from one run to the run below kills. Ravens perch on the",
            "long shelf, on the shelf at 44 and on the summit.",
        ];
        g.Fill(0, 46, 0, 4);                 // the chimney's floor
        g.Fill(0, 2, 0, 120);
        g.Fill(44, 46, 0, 120);
        g.Fill(2, 44, 112, 120);             // the roof over the summit
        g.Fill(22, 30, 9, 10);               // the shelves, run by run
        L.Dress(22, 30, 9, 10, "tiles_ruin");    // the one shelf free of the walls: a stone beam of the old works
        g.Fill(38, 44, 13, 14);
        g.Fill(2, 22, 19, 20);
        g.Fill(37, 44, 25, 26);
        g.Fill(2, 21, 31, 32);
        g.Fill(37, 44, 37, 38);
        g.Fill(2, 21, 43, 44);
        g.Fill(37, 44, 49, 50);
        g.Fill(2, 21, 55, 56);
        g.Fill(37, 44, 61, 62);
        g.Fill(2, 21, 67, 68);
        g.Fill(37, 44, 73, 74);
        g.Fill(2, 21, 79, 80);
        g.Fill(37, 44, 85, 86);
        g.Fill(2, 21, 91, 92);
        g.Fill(37, 44, 97, 98);
        g.Fill(2, 21, 103, 104);

        L.Start(5.5, 4);
        // The camera looks up the chimney while the explorer climbs, and levels out at the summit.
        L.CameraArea("LookUp", 2, 44, 4, 103.5, 0, 3.5);
        L.CameraArea("Summit", 2, 22, 103.5, 112, 0, 1.5);
        L.Catwalk("Catwalk1", 11, 6);
        L.Catwalk("Catwalk2", 17, 8);
        L.Catwalk("Catwalk3", 34, 12);
        L.Checkpoint(41.5, 14, turnLeft: true);
        L.Catwalk("Catwalk4", 33, 16);
        L.Catwalk("Catwalk5", 27, 18);
        L.Relic(7, 4.5, 20.9);
        L.RavenFlock("Ravens1", 12, 20);
        L.Catwalk("Catwalk6", 26.5, 22);
        L.Catwalk("Catwalk7", 32.5, 24);
        L.Checkpoint(41.5, 26, turnLeft: true);
        L.Catwalk("Catwalk8", 32.5, 28);
        L.Catwalk("Catwalk9", 26.5, 30);
        L.Walker(0, "Walker1", 8, 32);
        // The fifth run is a lift of the old works, from the walker's shelf across to the next. It
        // waits a little above the shelf, reached from a ledge, so the jump onto the shelf from the
        // catwalks never runs into its underside; it turns back at once at the top.
        L.OneWayLedge("LiftStep1", 15.5, 34);
        L.Lift("Lift1", [(22.6, 36), (22.6, 36), (35.4, 38)], 3);
        L.Checkpoint(41.5, 38, turnLeft: true, felled: ["Walker1"]);
        L.Catwalk("Catwalk12", 32.5, 40);
        L.Catwalk("Catwalk13", 26.5, 42);
        L.RavenFlock("Ravens2", 14, 44);
        L.Catwalk("Catwalk14", 26.5, 46);
        L.Catwalk("Catwalk15", 32.5, 48);
        L.Checkpoint(41.5, 50, turnLeft: true, felled: ["Walker1"]);
        L.Catwalk("Catwalk16", 32.5, 52);
        L.Catwalk("Catwalk17", 26.5, 54);
        L.RavenFlock("Ravens3", 12, 56);
        L.Catwalk("Catwalk18", 26.5, 58);
        L.Catwalk("Catwalk19", 32.5, 60);
        L.Checkpoint(41.5, 62, turnLeft: true, felled: ["Walker1"]);
        L.Catwalk("Catwalk20", 32.5, 64);
        L.Catwalk("Catwalk21", 26.5, 66);
        L.Walker(0, "Walker2", 8, 68);
        L.OneWayLedge("LiftStep2", 15.5, 70);
        // On the lift back's beat (8 s round), so it is always over at the far end when this one
        // comes up beside it.
        L.Lift("Lift2", [(22.6, 72), (22.6, 72), (35.4, 74)], 8.0 / 3);
        L.Checkpoint(41.5, 74, turnLeft: true, felled: ["Walker1", "Walker2"]);
        // The seventh run is a lift back across that waits at either end.
        L.Lift("Lift3", [(35.4, 74), (35.4, 74), (22.6, 80), (22.6, 80)], 2);
        L.RavenFlock("Ravens4", 12, 80);
        L.Catwalk("Catwalk24", 26.5, 82);
        L.Catwalk("Catwalk25", 32.5, 84);
        L.Checkpoint(41.5, 86, turnLeft: true, felled: ["Walker1", "Walker2"]);
        L.Catwalk("Catwalk26", 32.5, 88);
        L.Catwalk("Catwalk27", 26.5, 90);
        L.RavenFlock("Ravens5", 12, 92);
        L.Catwalk("Catwalk28", 26.5, 94);
        L.Catwalk("Catwalk29", 32.5, 96);
        L.Checkpoint(41.5, 98, turnLeft: true, felled: ["Walker1", "Walker2"]);
        L.Catwalk("Catwalk30", 32.5, 100);
        L.Catwalk("Catwalk31", 26.5, 102);
        L.RavenFlock("Ravens6", 12, 104);
        L.Exit(5, 104);
        L.OutdoorBackdrop(L.CamStart.X, 40);
        // Depth for the sky between the chimney's walls: the far spires of the gorge, and banks
        // of cloud drifting past nearer, both slower than the rock as the explorer climbs.
        L.LayerBlock("bg_mountains", "spires_far", 15, 8.4375, 52, 15, 31, L.CamStart.Y, 112, order: -15);
        L.LayerBlock("bg_mountains", "cloud_bank", 15, 13, 34, 15, 31, L.CamStart.Y, 112);
        // Above the mountains the chimney's own rock stands behind the runs, the sky between.
        L.BackWall(2, 12, 40, 112, "tiles_outdoor");
        L.BackWall(35, 44, 40, 112, "tiles_outdoor");
        foreach (var (x, y, s, i) in new[] { (10.0, 16.0, "large", 0), (34.0, 24.0, "small", 1), (14.0, 34.0, "medium", 2), (36.0, 44.0, "large", 0), (12.0, 50.0, "small", 1), (30.0, 58.0, "medium", 2), (16.0, 64.0, "large", 0),
                     (34.0, 70.0, "small", 1), (10.0, 76.0, "medium", 2), (30.0, 82.0, "large", 0), (14.0, 88.0, "small", 1), (32.0, 94.0, "medium", 2), (18.0, 100.0, "large", 0),
                     (34.0, 106.0, "small", 1), (12.0, 112.0, "medium", 2) })
            L.Cloud(x, y, s, 50, -0.15 - 0.05 * i);
        return L;
    }
}
