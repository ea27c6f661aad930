namespace Relicfall.LevelGen.Levels;

/// <summary>The Gatehouse: over the ramparts, through the button gate and the plate gate, into the mountain.</summary>
public sealed class Level2 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(2, "The Gatehouse: over the ramparts, through the gate, into the mountain", "tiles_outdoor", 190, 30, "WIND");
        L.Grids.Add((90, "tiles_cave"));
        var g = L.Grid;
        L.Layout =
        [
            "x 0-18 approach; 18-40 the rampart (two jumps up, one down); 43.3 a pressure button opens the",
            "gate at 44.5 into the low arch 44-52; 54 checkpoint 201; 56-64 chasm with a stepping stone;",
            "68-73 a climb to relic 1; 90 the cave mouth (drop); 96 checkpoint 202; 100.5 a switch plate",
            "holds the gate at 107.5 open (it slams shut soon after, crushing); 110-113 a shaft too deep to",
            "land in; 116 checkpoint 203; 122-128 a crawl; 133-136 spikes; 142 checkpoint 204; 144 a drop;",
            "158-163 chasm; 182 the exit door.",
        ];
        g.Fill(0, 190, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 18, 10);
        g.Ground(18, 30, 12);                // the rampart
        g.Ground(30, 34, 14);                // its tower
        g.Ground(34, 40, 12);
        g.Ground(40, 56, 10);
        g.Fill(44, 52, 13, 30);              // the gate arch: a wall with a low passage under it
        g.Fill(43, 53, 27, 30);
        L.Pit("Chasm1", 56, 64, 3, 10);
        g.Fill(59, 61, 3, 11);               // a stepping stone rising from the chasm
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
        g.Ground(163, 186, 5);
        g.Fill(163, 186, 15, 30);
        g.Fill(186, 190, 0, 30);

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
        L.Exit(182, 5);
        L.MusicArea("CaveMusic", 90, 186, 0, 16, "CAVE");
        L.Chasm(110, 113, 0, 8);
        foreach (var (x, y) in new[] { (100, 11), (118, 11), (139, 11), (150, 9), (170, 9), (178, 9) }) L.Torch(x, y);
        L.OutdoorBackdrop(L.CamStart.X, 92);
        L.BackWall(90, 186 + SceneWriter.Pad, -SceneWriter.PadBelow, 30, "tiles_cave");
        (double X, double Y, string Size)[] clouds = [(14, 24, "large"), (36, 25, "small"), (60, 23, "medium"), (80, 26, "large")];
        for (int i = 0; i < clouds.Length; i++) L.Cloud(clouds[i].X, clouds[i].Y, clouds[i].Size, 50, -0.15 - 0.05 * (i % 3));
        return L;
    }
}
