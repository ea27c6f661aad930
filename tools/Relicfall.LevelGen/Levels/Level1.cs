namespace Relicfall.LevelGen.Levels;

/// <summary>Edge of the Ruins: the controls, one at a time, where failing is cheap.</summary>
public sealed class Level1 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(1, "Edge of the Ruins: walk, jump, crouch, run, a pit, a drop too high", "tiles_outdoor", 364, 26, "WIND");
        var g = L.Grid;
        L.Layout =
        [
            "x 0-20 meadow (walk); 20 a step, 26 a ledge (jump); 34 a shallow ditch; 46-54 crawl under the",
            "ruin wall (crouch); 57 checkpoint 101; 62-66 first pit (dies); 74 relic 0 on a ledge;",
            "80 checkpoint 102; 84-94 a wide ditch (run and jump, or climb back); 97 checkpoint 103;",
            "110-113 deep crevice (the fall kills); 126, 136 two safe drops; 141 rubble; 150 checkpoint 104;",
            "156, 160 steps up; 176-180 a second pit; 186-194 a fallen tower to crawl under; 200-210 a wide",
            "ditch; 214 checkpoint 105; 224 a step up; 234-237 a second crevice; 250 a safe drop; 262-266 a",
            "harmless ditch; 286 rubble; 300 a safe drop; 316, 320 steps up to the gate terrace; 336 a last drop;",
            "356 the exit door.",
            "Signs on posts name the keys: 41.5 crouch, 58 at the first checkpoint, 82 run and jump.",
        ];
        g.Fill(0, 364, 0, 3);                // bedrock
        g.Fill(0, 2, 0, 26);                 // the wall at the start
        g.Ground(2, 20, 6);
        g.Ground(20, 26, 7);                 // a small step
        g.Ground(26, 34, 9);                 // a ledge to jump onto
        g.Ground(34, 37, 7);                 // a shallow ditch (safe)
        g.Ground(37, 62, 9);
        g.Fill(46, 54, 10, 21);              // the ruin wall, with a crawlway along the ground
        g.Fill(47, 53, 21, 22);
        L.Dress(46, 54, 10, 22, "tiles_ruin");   // built stone, not earth
        L.Pit("Pit1", 62, 66, 3, 9);         // the first pit: the chasm kills
        g.Ground(66, 84, 9);
        g.Fill(74, 78, 10, 11);              // a ledge carrying relic 0
        L.Dress(74, 78, 10, 11, "tiles_ruin");   // a fallen lintel, not a floating strip of meadow
        g.Ground(84, 94, 6);                 // a wide ditch: run and jump it, or climb back by the step;
        g.Fill(84, 86, 6, 7);                // shallow enough that its floor shows from the rim
        g.Ground(94, 110, 9);
        g.Ground(110, 113, 1);               // the crevice: too deep to land in alive
        g.Fill(110, 113, 0, 1);
        g.Ground(113, 126, 9);
        g.Ground(126, 136, 6);               // two drops the explorer survives
        g.Ground(136, 156, 3);
        g.Fill(141, 146, 3, 5);              // rubble of the gate tower
        L.Dress(141, 146, 3, 5, "tiles_ruin");
        // beyond the gate tower: the same lessons once more, a little further apart
        g.Ground(156, 160, 5);               // steps back up to the old road
        g.Ground(160, 176, 7);
        L.Pit("Pit2", 176, 180, 3, 7);       // the second pit
        g.Ground(180, 200, 7);
        g.Fill(186, 194, 8, 19);             // the fallen tower, a crawlway under it
        g.Fill(187, 193, 19, 20);
        L.Dress(186, 194, 8, 20, "tiles_ruin");
        g.Ground(200, 210, 4);               // a second wide ditch, run and jump it or climb back
        g.Fill(200, 202, 4, 5);
        g.Ground(210, 224, 7);
        g.Ground(224, 234, 9);
        g.Ground(234, 237, 1);               // the second crevice, too deep to land in alive
        g.Ground(237, 250, 9);
        g.Ground(250, 300, 6);               // a drop the explorer survives
        g.Ground(262, 266, 4);               // a harmless ditch, its floor in plain view
        g.Fill(286, 290, 6, 8);              // rubble
        L.Dress(286, 290, 6, 8, "tiles_ruin");
        g.Ground(300, 316, 3);
        g.Ground(316, 320, 5);               // steps up to the gate terrace
        g.Ground(320, 336, 7);
        g.Ground(336, 362, 4);
        g.Fill(362, 364, 0, 26);             // the wall at the end

        L.Start(5.5, 6);
        L.Checkpoint(57.5, 9);
        L.Relic(0, 76, 11.9);
        L.Checkpoint(80.5, 9);
        L.Checkpoint(97.5, 9);
        L.Checkpoint(150.5, 3);
        L.Checkpoint(214.5, 7);
        L.Exit(356, 4);
        L.Sign("crouch", 41.5, 9);
        L.Sign("checkpoint", 58, 9);
        L.Sign("run_jump", 82, 9);
        L.Chasm(110, 113, 1, 9);             // the crevice's dark depths (the landing kills, no death zone)
        L.Chasm(234, 237, 1, 9);
        // Coming up to each crevice the camera looks down, so its floor shows far below from the
        // rim: the drop is seen to be too high before it is tried. Past it the view comes back up.
        L.CameraArea("LookDown1", 94, 113, 3, 20, 0, -0.5);
        L.CameraArea("LookUp1", 113, 126, 3, 20, 0, 2);
        L.CameraArea("LookDown2", 214, 237, 3, 20, 0, -0.5);
        L.CameraArea("LookUp2", 237, 250, 3, 20, 0, 2);
        L.OutdoorBackdrop(L.CamStart.X, 354);
        (double X, double Y, string Size)[] clouds =
            [(12, 19, "large"), (30, 21, "small"), (48, 18.5, "medium"), (70, 22, "large"), (95, 20, "medium"), (118, 23, "small"), (140, 19, "large"), (165, 21, "medium"), (190, 23, "small"), (215, 20, "large"), (245, 22, "medium"), (270, 19, "small"), (295, 21, "large"), (322, 20, "medium"), (348, 22, "small")];
        for (int i = 0; i < clouds.Length; i++) L.Cloud(clouds[i].X, clouds[i].Y, clouds[i].Size, 50, -0.15 - 0.05 * (i % 3));
        return L;
    }
}
