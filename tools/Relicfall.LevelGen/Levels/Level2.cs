namespace Relicfall.LevelGen.Levels;

/// <summary>The Gatehouse: over the ramparts, through the button gate and the plate gate, into the mountain.</summary>
public sealed class Level2 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(2, "The Gatehouse: over the ramparts, through the gate, into the mountain", "tiles_outdoor", 470, 30, "WIND");
        L.Grids.Add((90, "tiles_cave"));
        var g = L.Grid;
        L.Layout =
        [
            "x 0-18 approach; 18-40 the rampart (two jumps up, one down); 43.3 a pressure button opens the",
            "gate at 44.5 into the low arch 44-52; 54 checkpoint 201; 56-64 chasm with a stepping stone;",
            "68-73 a climb to relic 1; 90 the cave mouth (drop); 96 checkpoint 202; 100.5 a switch plate",
            "holds the gate at 107.5 open (it slams shut soon after, crushing); 110-113 a shaft too deep to",
            "land in; 116 checkpoint 203; 122-128 a crawl; 133-136 spikes; 142 checkpoint 204; 144 a drop;",
            "158-163 chasm; 176 checkpoint 205; 183-191 a stair to a shelf whose button opens the gate at 199.5;",
            "203 checkpoint 206; 207 a quick plate: its gate at 218.5 shuts before a walker, not a runner;",
            "236-244 a harmless ditch with the button of the gate at 252.5; 256 checkpoint 207; 260-287 three",
            "plates, three gates in a row; 290 checkpoint 208; 296-299 spikes; 306-314 chasm with a stone;",
            "322-332 a tower whose plate holds the gate at 337.5 below; 343 checkpoint 209; 352-360 a crawl;",
            "365-368 spikes; 372-395 a high road to the last button gate at 402.5; 406 checkpoint 210; 412 a plate",
            "holding the gate at 424.5 up a step; 434-439 the last chasm; 458 the exit door.",
        ];
        g.Fill(0, 470, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 18, 10);
        g.Ground(18, 30, 12);                // the rampart
        g.Ground(30, 34, 14);                // its tower
        g.Ground(34, 40, 12);
        g.Ground(40, 56, 10);
        L.Dress(18, 40, 10, 14, "tiles_ruin");   // the rampart and its tower are built, over the hill
        g.Fill(44, 52, 13, 30);              // the gate arch: a wall with a low passage under it
        g.Fill(43, 53, 27, 30);
        L.Dress(43, 53, 13, 30, "tiles_ruin");   // the gatehouse's masonry
        L.Pit("Chasm1", 56, 64, 3, 10);
        g.Fill(59, 61, 3, 11);               // a stepping stone rising from the chasm
        L.Dress(59, 61, 3, 11, "tiles_ruin");
        L.RemovePropsAt(59, 60);
        g.Ground(64, 90, 10);
        g.Fill(68, 70, 10, 12);              // the climb to relic 1
        g.Fill(71, 74, 10, 14);
        // the cave
        g.Ground(90, 110, 8);
        g.Fill(88, 190, 16, 30);             // the mountain over the cave
        g.Fill(90, 92, 14, 16);
        g.Fill(107, 108, 11, 16);            // the lintel of the cave gate
        g.Ground(110, 113, 0);               // a shaft too deep to land in alive
        g.Fill(110, 113, 16, 30);
        g.Ground(113, 144, 8);
        g.Fill(113, 144, 16, 30);
        g.Fill(122, 128, 9, 16);             // a crawl under the rock
        L.Spikes("CaveSpikes", 133, 136, 8);
        g.Ground(144, 158, 5);
        g.Fill(144, 158, 18, 30);
        L.Pit("Chasm2", 158, 163, 0, 5);
        g.Fill(158, 163, 16, 30);
        g.Ground(163, 183, 5);
        g.Fill(163, 186, 15, 30);
        // the gatehouse's inner works: one gate after another
        g.Ground(183, 186, 7);               // a stair up to the shelf button
        g.Ground(186, 191, 9);
        g.Ground(191, 236, 5);
        g.Ground(236, 244, 3);               // a ditch two deep, its floor in plain view
        g.Ground(244, 306, 5);
        L.Spikes("InnerSpikes", 296, 299, 5);
        L.Pit("Chasm3", 306, 314, 0, 5);
        g.Fill(309, 311, 0, 6);              // a stepping stone
        L.RemovePropsAt(309, 310);
        g.Ground(314, 322, 5);
        g.Ground(322, 332, 7);               // the tower, its plate on top
        g.Ground(332, 372, 5);
        g.Fill(352, 360, 6, 16);             // a second crawl
        L.Spikes("CrawlSpikes", 365, 368, 5);
        g.Ground(372, 376, 7);               // the high road
        g.Ground(376, 395, 9);
        g.Ground(395, 398, 7);
        g.Ground(398, 418, 5);
        g.Ground(418, 434, 7);               // a step up to the last plate's gate
        L.Pit("Chasm4", 434, 439, 0, 7);
        g.Ground(439, 462, 7);
        g.Fill(462, 470, 0, 30);
        g.Fill(186, 470, 16, 30);            // the rock over the inner works

        L.Start(5.5, 10);
        // The arch gate opens for good once the button is stepped on.
        L.Gate("ArchGate", 44.5, 10);
        // Right at the gate's foot: the drop off the rampart carries a walker past any button further
        // back, and whoever comes up against the shut gate stands on it and sees the gate rise.
        L.Button("ArchButton", 43.3, 10, "ArchGate");
        L.Checkpoint(54.5, 10, opened: ["ArchGate"]);
        L.Relic(1, 72.5, 14.9);
        L.Checkpoint(96.5, 8, opened: ["ArchGate"]);
        // The cave gate stays open while the plate is stood on and a moment after; then it slams and
        // its foot kills. Seven units from the plate: a walk there makes it, a dawdle does not.
        L.Gate("CaveGate", 107.5, 8);
        L.SwitchPlate("CavePlate", 100.5, 8, "CaveGate", 1.2);
        // Past the shaft, so a death at the spikes does not send the player back through the timed gate.
        L.Checkpoint(116.5, 8, opened: ["ArchGate", "CaveGate"]);
        L.Checkpoint(142.5, 8, opened: ["ArchGate", "CaveGate"]);
        L.Checkpoint(176.5, 5, opened: ["ArchGate", "CaveGate"]);
        // A button up on a shelf: the stair is the only way on, and the gate rises ahead in view.
        L.Gate("ShelfGate", 199.5, 5);
        L.Button("ShelfButton", 189, 9, "ShelfGate");
        L.Checkpoint(203.5, 5, opened: ["ArchGate", "CaveGate", "ShelfGate"]);
        // This plate lets go fast: a walk to its gate finds it shut in his face, a run gets through.
        L.Gate("RunGate", 218.5, 5);
        L.SwitchPlate("RunPlate", 207, 5, "RunGate", 0.7);
        L.Gate("DitchGate", 252.5, 5);
        L.Button("DitchButton", 240, 3, "DitchGate");
        string[] open7 = ["ArchGate", "CaveGate", "ShelfGate", "RunGate", "DitchGate"];
        L.Checkpoint(256.5, 5, opened: open7);
        // Three plates, three gates, each plate just past the gate before.
        for (int i = 0; i < 3; i++)
        {
            L.Gate("RowGate" + (i + 1), 266.5 + 10 * i, 5);
            L.SwitchPlate("RowPlate" + (i + 1), 260 + 10 * i, 5, "RowGate" + (i + 1), 1.2);
        }
        string[] open8 = [.. open7, "RowGate1", "RowGate2", "RowGate3"];
        L.Checkpoint(290.5, 5, opened: open8);
        // On the tower the plate holds the gate below: down the tower's side and through in one go.
        L.Gate("TowerGate", 337.5, 5);
        L.SwitchPlate("TowerPlate", 329, 7, "TowerGate", 1.3);
        string[] open9 = [.. open8, "TowerGate"];
        L.Checkpoint(343.5, 5, opened: open9);
        L.Gate("LastGate", 402.5, 5);
        L.Button("LastButton", 401.3, 5, "LastGate");
        string[] open10 = [.. open9, "LastGate"];
        L.Checkpoint(406.5, 5, opened: open10);
        L.Gate("StepGate", 424.5, 7);
        L.SwitchPlate("StepPlate", 412, 5, "StepGate", 1.3);
        L.Exit(458, 7);
        L.MusicArea("CaveMusic", 90, 462, 0, 16, "CAVE");
        L.Chasm(110, 113, 0, 8);
        L.DeathZone("Shaft", 110, 113, 0, 6.8);   // the fall kills in sight, not below the screen's edge
        foreach (var (x, y) in new[] { (100, 11), (118, 11), (139, 11), (150, 9), (170, 9), (178, 9), (196, 9), (226, 9), (248, 9), (272, 9), (300, 9), (326, 11), (348, 9), (384, 13), (410, 9), (430, 11), (450, 11) }) L.Torch(x, y);
        L.OutdoorBackdrop(L.CamStart.X, 92);
        L.BackWall(90, 462 + SceneWriter.Pad, -SceneWriter.PadBelow, 30, "tiles_cave");
        (double X, double Y, string Size)[] clouds = [(14, 24, "large"), (36, 25, "small"), (60, 23, "medium"), (80, 26, "large")];
        for (int i = 0; i < clouds.Length; i++) L.Cloud(clouds[i].X, clouds[i].Y, clouds[i].Size, 50, -0.15 - 0.05 * (i % 3));
        return L;
    }
}
