namespace Relicfall.LevelGen.Levels;

/// <summary>The Armory: the gun, slow walkers to learn it on, the halls of the armory, relic 2.</summary>
public sealed class Level3 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(3, "The Armory: the gun, the halls of the armory, relic 2", "tiles_cave", 142, 30, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-14 the armory floor with the gun at 12; 14-20 stairs; 29, 33 two slow walkers to shoot;",
            "34-38 a pit; 41 checkpoint 301; 49 a third slow walker; 52-55 spikes; 56-62 a climb; 65 relic 2 on a ledge;",
            "69 checkpoint 302; 72-78 a shaft too deep to land in; 84, 92 two drops (bats at 88); 95 checkpoint 303; 100-106 a crawl; 110-118 chasm with a stepping stone;",
            "126-128 spikes; 136 the exit door.",
        ];
        g.Fill(0, 142, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 14, 6);
        g.Ground(14, 17, 8);
        g.Ground(17, 34, 10);
        L.Pit("Pit1", 34, 38, 2, 10);
        g.Ground(38, 56, 10);
        L.Spikes("Spikes1", 52, 55, 10);
        g.Ground(56, 59, 12);                // the climb
        g.Ground(59, 72, 14);
        g.Fill(65, 67, 14, 16);              // the ledge of relic 2
        g.Ground(74, 78, 0);                 // a shaft too deep to land in alive
        g.Ground(78, 84, 14);
        g.Ground(84, 92, 11);
        g.Ground(92, 110, 8);
        L.Pit("Chasm1", 110, 118, 2, 8);
        g.Fill(113, 115, 2, 9);              // a stepping stone
        L.RemovePropsAt(113, 114);
        g.Ground(118, 140, 8);
        L.Spikes("Spikes2", 126, 128, 8);
        g.Fill(140, 142, 0, 30);
        // the rock overhead: the armory's low hall, the high galleries, the crawl
        g.Fill(2, 20, 14, 30);
        g.Fill(20, 56, 18, 30);
        g.Fill(56, 84, 22, 30);
        g.Fill(84, 142, 19, 30);
        g.Fill(118, 142, 16, 19);
        g.Fill(100, 106, 9, 19);             // a crawl

        L.Start(5.5, 6);
        L.Gun(11.5, 6);
        // Slow walkers to learn the gun on: far enough that four shots fell one before it arrives.
        L.Walker(2, "Walker1", 29.5, 10);
        L.Walker(2, "Walker2", 33, 10);
        L.Checkpoint(41.5, 10, felled: ["Walker1", "Walker2"]);
        L.Walker(2, "Walker3", 49, 10);
        L.Relic(2, 66, 16.9);
        // Past the spikes and the climb, so the shaft and the bats are tried again from close by.
        L.Checkpoint(69.5, 14, felled: ["Walker1", "Walker2", "Walker3"]);
        L.BatFlock("Bats", 88, 19, reach: 8);   // a flock of bats in the high gallery, off as he drops in
        L.Checkpoint(95.5, 8, felled: ["Walker1", "Walker2", "Walker3"]);
        L.Exit(136, 8);
        L.Chasm(74, 78, 0, 14);
        foreach (var (x, y) in new[] { (4, 9), (9, 9), (24, 13), (45, 13), (64, 17), (80, 17), (97, 11), (122, 11), (133, 11) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 136);
        return L;
    }
}
