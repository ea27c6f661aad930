namespace Relicfall.LevelGen.Levels;

/// <summary>Heart of the Mountain: lava, the last guards, the heart, and the button that ends the game.</summary>
public sealed class Level12 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(12, "Heart of the Mountain: lava, the last guards, the heart, and the way out", "tiles_cave", 162, 30, "BOSS", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-16 the landing hall, its door at 8 rising a moment after the start; 16-20 a small lava pit; 22 checkpoint 1201; 30 a quick walker;",
            "34 a step up; 51 a switch plate holds the gate at 58 open; 60-64 lava; 66 checkpoint 1202;",
            "72-88 a lava lake crossed on a ferry lift; 100-114 the lava moat with two stepping stones;",
            "116 checkpoint 1203; 120-122, 125-127 two lava vents out of step in the chamber floor, bats",
            "under its roof; 130 a tough walker; the heart fills the passage at 134; beyond it the",
            "sanctum and, at 152, the button that ends the game.",
        ];
        g.Fill(0, 162, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 16, 8);
        L.Pit("Lava1", 16, 20, 2, 8, sheet: "lava");
        g.Ground(20, 34, 8);
        g.Ground(34, 60, 10);
        g.Fill(57, 59, 13, 30);              // the lintel over the hall gate
        L.Pit("Lava2", 60, 64, 2, 10, sheet: "lava");
        g.Ground(64, 72, 10);
        L.LavaPool("Lake", 72, 88, 2, 10);
        g.Ground(88, 100, 10);
        L.Pit("Moat", 100, 114, 2, 10, sheet: "lava");
        g.Fill(103, 105, 2, 10);             // two stepping stones in the moat
        g.Fill(108, 110, 2, 10);
        L.RemovePropsAt(103, 104, 108, 109);
        g.Ground(114, 160, 10);
        L.LavaPool("Pool1", 120, 122, 4, 10);   // two vents in the chamber floor before the heart
        L.LavaPool("Pool2", 125, 127, 4, 10);
        g.Fill(160, 162, 0, 30);
        // the rock overhead
        g.Fill(2, 34, 20, 30);
        g.Fill(34, 100, 21, 30);
        g.Fill(100, 132, 23, 30);
        g.Fill(132, 144, 13, 30);            // the passage the heart fills
        g.Fill(144, 160, 21, 30);

        L.Start(5.5, 8);
        // The explorer arrives on the button of the hall's door, which rises a moment later: by
        // then the opening fade has lit the lava pit beyond it.
        g.Fill(7, 9, 11, 30);                // the door's lintel
        L.Gate("HallDoor", 8, 8);
        L.Button("DoorButton", 5.5, 8, "HallDoor", delay: 1.2);
        L.Checkpoint(22.5, 8);
        L.Walker(1, "Walker1", 30, 8);
        L.Gate("HallGate", 58, 10);
        L.SwitchPlate("HallPlate", 51, 10, "HallGate", 1.2);
        L.Checkpoint(66.5, 10, opened: ["HallGate"], felled: ["Walker1"]);
        // A ferry of the old works shuttles across the lake, level with both shores.
        L.Shuttle("Ferry", (73.5, 10), (86.5, 10), 3);
        L.Checkpoint(116.5, 10, opened: ["HallGate"], felled: ["Walker1"]);
        L.Walker(2, "Walker2", 130, 10);
        L.LavaShooter("Vent1", 121, 9, height: 5, rest: 1.5);
        L.LavaShooter("Vent2", 126, 9, height: 5, w8: 1.75, rest: 1.5);
        L.BatFlock("Bats", 124, 23);
        // In the chamber the camera looks ahead to the heart; past it, back on the explorer.
        L.CameraArea("ChamberView", 114, 132, 10, 23, 6, 2);
        L.CameraArea("SanctumView", 132, 160, 10, 21, 0, 2);
        // The heart blocks the way to the sanctum; once it is still, the way is open and the
        // button there ends the game.
        L.Heart("Heart", 134, 10);
        L.ClosingTrigger("ClosingTrigger");
        L.Button("EndButton", 152, 10, "ClosingTrigger");
        L.MusicArea("EndMusic", 136, 160, 10, 21, "END");
        foreach (var (x, y) in new[] { (6, 11), (26, 11), (44, 13), (68, 13), (80, 15), (92, 13), (108, 15), (122, 14), (148, 14), (156, 14) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 156);
        return L;
    }
}
