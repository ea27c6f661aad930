namespace Relicfall.LevelGen.Levels;

/// <summary>The Armory: the gun, slow walkers to learn it on, the halls of the armory, relic 2.</summary>
public sealed class Level3 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(3, "The Armory: the gun, the halls of the armory, relic 2", "tiles_cave", 372, 30, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-14 the armory floor with the gun at 12; 14-20 stairs; 29, 33 two slow walkers to shoot;",
            "34-38 a pit; 41 checkpoint 301; 49 a third slow walker; 52-55 spikes; 56-62 a climb; 65 relic 2 on a ledge;",
            "69 checkpoint 302; 72-78 a shaft too deep to land in; 84, 92 two drops (bats at 88); 95 checkpoint 303; 100-106 a crawl; 110-118 chasm with a stepping stone;",
            "126-128 spikes; 141 checkpoint 304; 156-165 three slow walkers in a row (shooting practice);",
            "176-180 a pit; 186-206 a climb to a walker on the upper hall; 204 checkpoint 305; 206-240 a",
            "gallery with a second flock of bats (222) over spikes 228-231; 258 checkpoint 306; 262-270 chasm",
            "with a stepping stone; 288 a walker past it; 300-324 a climb, a shaft 312-316; 327 checkpoint 307;",
            "340, 344 two last walkers; 362 the exit door.",
        ];
        g.Fill(0, 372, 0, 2);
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
        g.Ground(118, 176, 8);
        L.Spikes("Spikes2", 126, 128, 8);
        L.Pit("Pit2", 176, 180, 2, 8);
        g.Ground(180, 186, 8);
        g.Ground(186, 190, 10);              // up to the upper hall
        g.Ground(190, 206, 12);
        g.Ground(206, 262, 8);               // down into the bats' gallery
        L.Spikes("Spikes3", 228, 231, 8);
        L.Pit("Chasm2", 262, 270, 2, 8);
        g.Fill(265, 267, 2, 9);              // a stepping stone
        L.RemovePropsAt(265, 266);
        g.Ground(270, 300, 8);
        g.Ground(300, 303, 10);              // the last climb
        g.Ground(303, 312, 12);
        g.Ground(312, 316, 0);               // a shaft too deep to land in alive
        g.Ground(316, 324, 12);
        g.Ground(324, 366, 8);
        g.Fill(366, 372, 0, 30);
        // the rock overhead: the armory's low hall, the high galleries, the crawl
        g.Fill(2, 20, 14, 30);
        g.Fill(20, 56, 18, 30);
        g.Fill(56, 84, 22, 30);
        g.Fill(84, 372, 19, 30);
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
        string[] felled3 = ["Walker1", "Walker2", "Walker3"];
        L.Checkpoint(141.5, 8, felled: felled3);
        // Shooting practice: three slow walkers in a row; they come on one behind the other.
        L.Walker(2, "Walker4", 156, 8);
        L.Walker(2, "Walker5", 160.5, 8);
        L.Walker(2, "Walker6", 165, 8);
        // One on the upper hall, met as he climbs to it.
        L.Walker(2, "Walker7", 202, 12);
        string[] felled7 = [.. felled3, "Walker4", "Walker5", "Walker6", "Walker7"];
        L.Checkpoint(204.5, 12, felled: felled7);
        L.BatFlock("Bats2", 222, 19, reach: 10);   // the second flock, over the spikes
        L.Checkpoint(258.5, 8, felled: felled7);
        L.Walker(2, "Walker8", 288, 8);      // past the chasm, far enough to shoot from its bank
        string[] felled8 = [.. felled7, "Walker8"];
        L.Checkpoint(327.5, 8, felled: felled8);
        L.Walker(2, "Walker9", 340, 8);
        L.Walker(2, "Walker10", 344, 8);
        L.Exit(362, 8);
        L.Chasm(74, 78, 0, 14);
        L.Chasm(312, 316, 0, 12);
        // The shafts kill in sight, just under the rim, not below the screen's edge.
        L.DeathZone("Shaft1", 72, 78, 0, 12.8);
        L.DeathZone("Shaft2", 312, 316, 0, 10.8);
        foreach (var (x, y) in new[] { (4, 9), (9, 9), (24, 13), (45, 13), (64, 17), (80, 17), (97, 11), (122, 11), (133, 11), (150, 12), (170, 12), (196, 15), (214, 13), (244, 12), (280, 12), (308, 15), (334, 12), (352, 12) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 362);
        return L;
    }
}
