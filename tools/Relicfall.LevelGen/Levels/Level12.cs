namespace Relicfall.LevelGen.Levels;

/// <summary>Heart of the Mountain: lava, the last guards, the heart, and the button that ends the game.</summary>
public sealed class Level12 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(12, "Heart of the Mountain: lava, the last guards, the heart, and the way out", "tiles_cave", 142, 30, "BOSS", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-16 the landing hall; 16-20 a small lava pit; 22 checkpoint 1201; 30 a quick walker;",
            "34 a step up; 51 a switch plate holds the gate at 58 open; 60-64 lava; 66 checkpoint 1202;",
            "80-94 the lava moat with two stepping stones; 96 checkpoint 1203; 100-102, 105-107 two",
            "lava vents out of step in the chamber floor, bats under its roof; 110 a tough walker;",
            "the heart fills the passage at 114; beyond it the sanctum and, at 132, the button that ends the game.",
        ];
        g.Fill(0, 142, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 16, 8);
        L.Pit("Lava1", 16, 20, 2, 8, sheet: "lava");
        g.Ground(20, 34, 8);
        g.Ground(34, 60, 10);
        g.Fill(57, 59, 13, 30);              // the lintel over the hall gate
        L.Pit("Lava2", 60, 64, 2, 10, sheet: "lava");
        g.Ground(64, 80, 10);
        L.Pit("Moat", 80, 94, 2, 10, sheet: "lava");
        g.Fill(83, 85, 2, 10);               // two stepping stones in the moat
        g.Fill(88, 90, 2, 10);
        L.RemovePropsAt(83, 84, 88, 89);
        g.Ground(94, 140, 10);
        L.LavaPool("Pool1", 100, 102, 4, 10);   // two vents in the chamber floor before the heart
        L.LavaPool("Pool2", 105, 107, 4, 10);
        g.Fill(140, 142, 0, 30);
        // the rock overhead
        g.Fill(2, 34, 20, 30);
        g.Fill(34, 80, 21, 30);
        g.Fill(80, 112, 23, 30);
        g.Fill(112, 124, 13, 30);            // the passage the heart fills
        g.Fill(124, 140, 21, 30);

        L.Start(5.5, 8);
        L.Checkpoint(22.5, 8);
        L.Walker(1, "Walker1", 30, 8);
        L.Gate("HallGate", 58, 10);
        L.SwitchPlate("HallPlate", 51, 10, "HallGate", 1.2);
        L.Checkpoint(66.5, 10, opened: ["HallGate"], felled: ["Walker1"]);
        L.Checkpoint(96.5, 10, opened: ["HallGate"], felled: ["Walker1"]);
        L.Walker(2, "Walker2", 110, 10);
        L.LavaShooter("Vent1", 101, 9, height: 5, rest: 1.5);
        L.LavaShooter("Vent2", 106, 9, height: 5, w8: 1.75, rest: 1.5);
        L.BatFlock("Bats", 104, 23);
        // In the chamber the camera looks ahead to the heart; past it, back on the explorer.
        L.CameraArea("ChamberView", 94, 112, 10, 23, 6, 2);
        L.CameraArea("SanctumView", 112, 140, 10, 21, 0, 2);
        // The heart blocks the way to the sanctum; once it is still, the way is open and the
        // button there ends the game.
        L.Heart("Heart", 114, 10);
        L.ClosingTrigger("ClosingTrigger");
        L.Button("EndButton", 132, 10, "ClosingTrigger");
        L.MusicArea("EndMusic", 116, 140, 10, 21, "END");
        foreach (var (x, y) in new[] { (6, 11), (26, 11), (44, 13), (70, 13), (88, 15), (102, 14), (128, 14), (136, 14) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 136);
        return L;
    }
}
