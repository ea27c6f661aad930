/*
 * Builds level 9 as data: Build makes a grid 346 columns wide and 30 rows high, shapes rock,
 * floors and pits in it, then places the entities and returns the level. Rows count upward, and
 * whatever stands on a floor takes that floor's row as its y. The positions are plain numbers, so
 * moving a floor or ceiling means moving what rests on it or hangs from it. Buttons, plates and
 * checkpoints refer to gates and walkers by name.
 */
namespace Relicfall.LevelGen.Levels;

/// <summary>Deep Mines: the old workings, everything learned so far, harder; the rating prompt asks here.</summary>
public sealed class Level9 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(9, "Deep Mines: the old workings, everything learned so far, harder", "tiles_cave", 346, 30, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-14 the mine mouth; 14-22 a crawl; 26-30 a shaft; 32 checkpoint 901; 46, 52 a quick and",
            "a fast walker; 57 a one-way ledge up to the gallery at 60; 66-68 spikes; 72 a button opens",
            "the gate at 78; 80 a drop; 83 checkpoint 902; 89 a switch plate holds the gate at 96;",
            "100-112 a flooded shaft crossed on a ledge and a crumbling one; 115 checkpoint 903; 121 a",
            "fang over the corridor; 126 a tough walker;",
            "132-140 a crawl; 144-146 spikes; 148 checkpoint 904; 152-156 a shaft; 159 a catwalk up to",
            "the shelf 163-167 whose button opens the gate at 172 below; 184 a quick walker; 190 checkpoint",
            "905; 196-214 the sump crossed on a trolley under bats; 218 checkpoint 906; 224 and 244 vents",
            "in small pools, a quick walker and spikes between, a fang at 252; 258 checkpoint 907; 270 a",
            "lift up to the shelf 272-278 whose button opens the gate at 290; 281-288 a shaft with a",
            "crumbling ledge; 294 checkpoint 908; 300 a plate holds the gate at 312 over spikes; 322 a",
            "tough walker; 330 bats; 340 the exit.",
        ];
        g.Fill(0, 198, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 26, 8);
        // With the floor at 8 and rock from 9 up, one row stays open, against three under the gate
        // lintels.
        g.Fill(14, 22, 9, 30);               // the crawl into the workings
        L.Pit("Shaft1", 26, 30, 2, 8);
        g.Ground(30, 60, 8);
        g.Ground(60, 80, 12);                // the upper gallery
        L.Spikes("Spikes1", 66, 68, 12);
        // Columns 77-79 bracket the gate at 78, and rock from 15 up over the floor at 12 leaves an
        // opening of three rows. Without it the space above the gate would be open up to the
        // ceiling at 23.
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
        g.Ground(196, 344, 10);
        // Has to follow the ground call above, which also covers 196-214: the pit replaces floor
        // that is already laid.
        L.Pit("Sump", 196, 214, 2, 10);
        L.LavaPool("Vents1", 224, 226, 4, 10);
        L.Spikes("Spikes3", 238, 240, 10);
        L.LavaPool("Vents2", 244, 246, 4, 10);
        g.Fill(272, 278, 15, 16);            // the shelf of the lift's button
        L.Pit("Shaft4", 281, 288, 2, 10);
        g.Fill(289, 291, 13, 30);            // the lintel over the lift's gate
        L.Spikes("Spikes4", 305, 307, 10);
        g.Fill(311, 313, 13, 30);            // the lintel over the plate's gate
        g.Fill(344, 346, 0, 30);
        // The ceilings run in strips from 2 to 344; 14-22 is left out because the crawl's block
        // already reaches row 30.
        g.Fill(2, 14, 20, 30);
        g.Fill(22, 60, 19, 30);
        g.Fill(60, 100, 23, 30);
        g.Fill(100, 196, 20, 30);
        g.Fill(196, 260, 21, 30);
        g.Fill(260, 292, 22, 30);
        g.Fill(292, 344, 20, 30);

        L.Start(5.5, 8);
        L.RatePrompt();
        L.Checkpoint(32.5, 8);
        L.BatFlock("Bats", 40, 19);
        L.Walker(0, "Walker1", 46, 8);
        L.Walker(1, "Walker2", 52, 8);
        L.Catwalk("Ledge1", 56.5, 10);
        L.Gate("GalleryGate", 78, 12);
        L.Button("GalleryButton", 72, 12, "GalleryGate");
        // A checkpoint lists the gates and walkers behind it: at 83.5 these are the gate at 78 and
        // the walkers at 46 and 52. The strings must match the names those entities were given.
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
        string[] opened = ["GalleryGate", "PlateGate", "LastGate"];
        string[] felled = ["Walker1", "Walker2", "Walker3", "Walker4"];
        L.Checkpoint(190.5, 10, opened: opened, felled: felled);
        // The old works' trolley waits at each end of the sump; bats roost above it.
        L.Lift("Trolley", [(197.5, 10), (197.5, 10), (212.5, 10), (212.5, 10)], 2.5);
        L.BatFlock("Bats2", 205, 20, reach: 8);
        L.Checkpoint(218.5, 10, opened: opened, felled: felled);
        L.LavaShooter("Vent1", 225, 9, height: 5, rest: 1.5);
        L.Walker(0, "Walker5", 234, 10);
        L.LavaShooter("Vent2", 245, 9, height: 5, w8: 1.2, rest: 1.5);
        L.Fang("Fang2", 252, 21, 10, 3);
        // Spreading into a new array leaves the one handed to earlier checkpoints as it was, so
        // those at 190.5 and 218.5 don't list Walker5, who stands beyond them at 234.
        felled = [.. felled, "Walker5"];
        L.Checkpoint(258.5, 10, opened: opened, felled: felled);
        // Rises from the floor at 10 to 16, the top of the shelf that starts at 272. As with the
        // trolley, each end is given twice so that the lift waits there.
        L.Lift("ShelfLift", [(270.4, 10), (270.4, 10), (270.4, 16), (270.4, 16)], 2);
        // Names a gate that is declared only on the next line, while the other buttons follow
        // theirs: the string is the link, so rename both together.
        L.Button("ShelfButton", 276, 16, "ShelfGate");
        L.Gate("ShelfGate", 290, 10);
        L.FallingLedge("Crumble2", 283, 10);
        opened = [.. opened, "ShelfGate"];
        L.Checkpoint(294.5, 10, opened: opened, felled: felled);
        L.Gate("SpikeGate", 312, 10);
        L.SwitchPlate("SpikePlate", 300, 10, "SpikeGate", 2.5);
        L.Walker(2, "Walker6", 322, 10);
        L.BatFlock("Bats3", 330, 20);
        L.Exit(340, 10);
        // Heights follow the local footing: (5, 11) is three rows over the floor at 8, (275, 19)
        // three over the shelf top at 16.
        foreach (var (x, y) in new[] { (5, 11), (34, 11), (44, 12), (64, 16), (74, 16), (86, 13), (118, 13), (128, 13), (150, 13), (161, 16), (178, 13), (188, 13),
                     (216, 13), (230, 13), (249, 13), (262, 13), (275, 19), (292, 13), (316, 13), (336, 13) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 340);
        return L;
    }
}
