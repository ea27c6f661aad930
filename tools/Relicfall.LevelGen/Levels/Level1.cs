namespace Relicfall.LevelGen.Levels;

/// <summary>Edge of the Ruins: the controls, one at a time, where failing is cheap.</summary>
public sealed class Level1 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(1, "Edge of the Ruins: walk, jump, crouch, run, a pit, a drop too high", "tiles_outdoor", 160, 26, "WIND");
        var g = L.Grid;
        L.Layout =
        [
            "x 0-20 meadow (walk); 20 a step, 26 a ledge (jump); 34 a shallow ditch; 46-54 crawl under the",
            "ruin wall (crouch); 57 checkpoint 101; 62-66 first pit (dies); 74 relic 0 on a ledge;",
            "80 checkpoint 102; 84-94 a wide ditch (run and jump, or climb back); 97 checkpoint 103;",
            "110-113 deep crevice (the fall kills); 126, 136 two safe drops; 141 rubble; 152 the exit door.",
            "Signs on posts name the keys: 41.5 crouch, 58 at the first checkpoint, 82 run and jump.",
        ];
        g.Fill(0, 160, 0, 3);                // bedrock
        g.Fill(0, 2, 0, 26);                 // the wall at the start
        g.Ground(2, 20, 6);
        g.Ground(20, 26, 7);                 // a small step
        g.Ground(26, 34, 9);                 // a ledge to jump onto
        g.Ground(34, 37, 7);                 // a shallow ditch (safe)
        g.Ground(37, 62, 9);
        g.Fill(46, 54, 10, 21);              // the ruin wall, with a crawlway along the ground
        g.Fill(47, 53, 21, 22);
        L.Pit("Pit1", 62, 66, 3, 9);         // the first pit: the chasm kills
        g.Ground(66, 84, 9);
        g.Fill(74, 78, 10, 11);              // a ledge carrying relic 0
        g.Ground(84, 94, 6);                 // a wide ditch: run and jump it, or climb back by the step;
        g.Fill(84, 86, 6, 7);                // shallow enough that its floor shows from the rim
        g.Ground(94, 110, 9);
        g.Ground(110, 113, 1);               // the crevice: too deep to land in alive
        g.Fill(110, 113, 0, 1);
        g.Ground(113, 126, 9);
        g.Ground(126, 136, 6);               // two drops the explorer survives
        g.Ground(136, 158, 3);
        g.Fill(158, 160, 0, 26);             // the wall at the end
        g.Fill(141, 146, 3, 5);              // rubble of the gate tower before the door

        L.Start(5.5, 6);
        L.Checkpoint(57.5, 9);
        L.Relic(0, 76, 11.9);
        L.Checkpoint(80.5, 9);
        L.Checkpoint(97.5, 9);
        L.Exit(152, 3);
        L.Sign("crouch", 41.5, 9);
        L.Sign("checkpoint", 58, 9);
        L.Sign("run_jump", 82, 9);
        L.Chasm(110, 113, 1, 9);             // the crevice's dark depths (the landing kills, no death zone)
        L.OutdoorBackdrop(L.CamStart.X, 150);
        (double X, double Y, string Size)[] clouds =
            [(12, 19, "large"), (30, 21, "small"), (48, 18.5, "medium"), (70, 22, "large"), (95, 20, "medium"), (118, 23, "small"), (140, 19, "large")];
        for (int i = 0; i < clouds.Length; i++) L.Cloud(clouds[i].X, clouds[i].Y, clouds[i].Size, 50, -0.15 - 0.05 * (i % 3));
        return L;
    }
}
