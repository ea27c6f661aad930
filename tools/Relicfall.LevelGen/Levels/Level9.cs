namespace Relicfall.LevelGen.Levels;

/// <summary>Deep Mines: the old workings, everything learned so far, harder; the rating prompt asks here.</summary>
public sealed class Level9 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(9, "Deep Mines: the old workings, everything learned so far, harder", "tiles_cave", 198, 30, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-14 the mine mouth; 14-22 a crawl; 26-30 a shaft; 32 checkpoint 901; 46, 52 a quick and",
            "a fast walker; 57 a one-way ledge up to the gallery at 60; 66-68 spikes; 72 a button opens",
            "the gate at 78; 80 a drop; 83 checkpoint 902; 89 a switch plate holds the gate at 96;",
            "100-112 a flooded shaft crossed on a ledge and a crumbling one; 115 checkpoint 903; 121 a",
            "fang over the corridor; 126 a tough walker;",
            "132-140 a crawl; 144-146 spikes; 148 checkpoint 904; 152-156 a shaft; 159 a catwalk up to",
            "the shelf 163-167 whose button opens the gate at 172 below; 184 a quick walker; 192 the exit.",
        ];
        g.Fill(0, 198, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 26, 8);
        g.Fill(14, 22, 9, 30);               // the crawl into the workings
        L.Pit("Shaft1", 26, 30, 2, 8);
        g.Ground(30, 60, 8);
        g.Ground(60, 80, 12);                // the upper gallery
        L.Spikes("Spikes1", 66, 68, 12);
        g.Fill(77, 79, 15, 30);              // the lintel over the gallery gate
        g.Ground(80, 100, 10);
        g.Fill(95, 97, 13, 30);              // the lintel over the plate's gate
        L.Pit("Shaft2", 100, 112, 2, 10);
        g.Ground(112, 152, 10);
        L.Pit("Shaft3", 152, 156, 2, 10);
        g.Ground(156, 196, 10);
        g.Fill(163, 167, 13, 14);            // the shelf of the last button
        g.Fill(171, 173, 13, 30);            // the lintel over the last gate
        g.Fill(132, 140, 11, 30);            // a crawl
        L.Spikes("Spikes2", 144, 146, 10);
        g.Fill(196, 198, 0, 30);
        g.Fill(2, 14, 20, 30);
        g.Fill(22, 60, 19, 30);
        g.Fill(60, 100, 23, 30);
        g.Fill(100, 196, 20, 30);

        L.Start(5.5, 8);
        L.RatePrompt();
        L.Checkpoint(32.5, 8);
        L.BatFlock("Bats", 40, 19);
        L.Walker(0, "Walker1", 46, 8);
        L.Walker(1, "Walker2", 52, 8);
        L.Catwalk("Ledge1", 56.5, 10);
        L.Gate("GalleryGate", 78, 12);
        L.Button("GalleryButton", 72, 12, "GalleryGate");
        L.Checkpoint(83.5, 10, opened: ["GalleryGate"], felled: ["Walker1", "Walker2"]);
        L.Gate("PlateGate", 96, 10);
        L.SwitchPlate("Plate", 89, 10, "PlateGate", 1.2);
        L.Catwalk("Ledge2", 104, 10);
        L.FallingLedge("Crumble", 107.5, 10);  // the second ledge over the shaft gives way
        L.Checkpoint(115.5, 10, opened: ["GalleryGate", "PlateGate"], felled: ["Walker1", "Walker2"]);
        L.Walker(2, "Walker3", 126, 10);
        L.Fang("Fang1", 121, 20, 10, 3);     // let go over the corridor as the explorer walks under
        L.Checkpoint(148.5, 10, opened: ["GalleryGate", "PlateGate"], felled: ["Walker1", "Walker2", "Walker3"]);
        L.Catwalk("Ledge4", 159.5, 12);
        L.Gate("LastGate", 172, 10);
        L.Button("LastButton", 165, 14, "LastGate");
        L.Walker(0, "Walker4", 184, 10);
        L.Exit(192, 10);
        foreach (var (x, y) in new[] { (5, 11), (34, 11), (44, 12), (64, 16), (74, 16), (86, 13), (118, 13), (128, 13), (150, 13), (161, 16), (178, 13), (188, 13) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 192);
        return L;
    }
}
