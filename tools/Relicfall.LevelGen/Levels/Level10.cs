namespace Relicfall.LevelGen.Levels;

/// <summary>Lava Forge: timed gates over lava, catwalks across the forge, relic 6.</summary>
public sealed class Level10 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(10, "Lava Forge: timed gates, catwalks over the lava, relic 6", "tiles_cave", 374, 30, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-12 the forge door (it rises a moment after the start); 12-15 lava; 18 checkpoint 1001; 24 a plate holds the gate at 30,",
            "lava right behind it; 40 a plate holds the gate at 47; 50-64 the forge pool crossed on a",
            "catwalk and a crumbling ledge; 66 checkpoint 1002; 78, 82 fast walkers; 86-91 steps up to",
            "relic 6; 92-106 lava with two stones and two vents out of step; 108 checkpoint 1003; 112 a plate holds the gate at 118 a short moment;",
            "120-124 lava; 128-136 a crawl; 140-142 spikes; 145 checkpoint 1004; 149, 155, 161 three",
            "vents in rhythm, each in its own pool; 166-179 lava crossed on two crumbling ledges; 184 checkpoint",
            "1005; 188-218 the slag lake: two crumbling ledges, a stone, a vent, two more ledges; 220",
            "checkpoint 1006; 224 a plate holds the gate at 236 with a lava gap between; 241 checkpoint",
            "1007; 246-264 the bellows: four vents out of step between three stones; 266 checkpoint 1008;",
            "272 a plate holds the gate at 290 over two pools; 296 checkpoint 1009; 300-337 the cinder",
            "lake: crumbling ledges and two stones, a vent after each stone; 340 checkpoint 1010; 344 a",
            "plate holds the gate at 358 with a vent between; 368 the exit.",
        ];
        g.Fill(0, 192, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 12, 8);
        L.Pit("Lava1", 12, 15, 2, 8, sheet: "lava");
        g.Ground(15, 50, 8);
        g.Fill(29, 31, 11, 30);              // the lintels over the hall's two gates
        g.Fill(46, 48, 11, 30);
        L.Pit("Lava2", 32, 35, 2, 8, sheet: "lava");
        L.Pit("Forge", 50, 64, 2, 8, sheet: "lava");
        g.Ground(64, 92, 10);
        g.Fill(86, 88, 10, 12);              // steps up to the relic
        g.Fill(88, 91, 10, 14);
        L.Pit("Moat", 92, 106, 2, 10, sheet: "lava");
        g.Fill(95, 97, 2, 10);               // two stones in the lava
        g.Fill(100, 102, 2, 10);
        L.RemovePropsAt(95, 96, 100, 101);
        g.Ground(106, 372, 10);
        g.Fill(117, 119, 13, 30);            // the lintel over the last gate
        L.Pit("Lava3", 120, 124, 2, 10, sheet: "lava");
        g.Fill(128, 136, 11, 30);            // a crawl under the hot rock
        L.Spikes("Spikes1", 140, 142, 10);
        L.LavaPool("Pool1", 149, 151, 4, 10);
        L.LavaPool("Pool2", 155, 157, 4, 10);
        L.LavaPool("Pool3", 161, 163, 4, 10);
        L.LavaPool("Lake", 166, 179, 2, 10);
        // The slag lake: crumbling ledges either side of a stone, a vent beside the stone.
        L.LavaPool("Slag", 188, 218, 2, 10);
        g.Fill(201, 204, 2, 10);
        L.RemovePropsAt(201, 202, 203);
        L.LavaPool("Race1", 229, 231, 4, 10);
        g.Fill(235, 237, 13, 30);            // the lintel over the race's gate
        // The bellows: vents between stones in one moat.
        L.LavaPool("Bellows", 246, 264, 2, 10);
        g.Fill(249, 251, 2, 10);
        g.Fill(254, 256, 2, 10);
        g.Fill(259, 261, 2, 10);
        L.RemovePropsAt(249, 250, 254, 255, 259, 260);
        L.LavaPool("Race2", 277, 279, 4, 10);
        L.LavaPool("Race3", 282, 284, 4, 10);
        g.Fill(289, 291, 13, 30);            // the lintel over the last race's gate
        L.LavaPool("Cinder", 300, 337, 2, 10);
        g.Fill(308, 311, 2, 10);
        g.Fill(325, 328, 2, 10);
        L.RemovePropsAt(308, 309, 310, 325, 326, 327);
        L.LavaPool("Race4", 350, 352, 4, 10);
        g.Fill(357, 359, 13, 30);            // the lintel over the forge's last gate
        g.Fill(372, 374, 0, 30);
        g.Fill(2, 50, 18, 30);
        g.Fill(50, 92, 22, 30);
        g.Fill(92, 186, 20, 30);
        g.Fill(186, 246, 21, 30);
        g.Fill(246, 266, 22, 30);
        g.Fill(266, 300, 20, 30);
        g.Fill(300, 340, 22, 30);
        g.Fill(340, 372, 20, 30);

        L.Start(5.5, 8);
        // The explorer arrives on the button of the forge's door, which rises a moment later: by
        // then the opening fade has lit the first lava, a few steps beyond it.
        g.Fill(7, 9, 11, 30);                // the door's lintel
        L.Gate("ForgeDoor", 8, 8);
        L.Button("DoorButton", 5.5, 8, "ForgeDoor", delay: 1.2);
        L.Checkpoint(18.5, 8);
        L.Gate("HallGate1", 30, 8);
        L.SwitchPlate("HallPlate1", 24, 8, "HallGate1", 1.5);
        L.Gate("HallGate2", 47, 8);
        L.SwitchPlate("HallPlate2", 40, 8, "HallGate2", 1.2);
        L.Catwalk("Catwalk1", 54, 9);
        // The second step across the pool crumbles two seconds after it is trodden on.
        L.FallingLedge("Crumble", 58.5, 10);
        L.Checkpoint(66.5, 10, opened: ["HallGate1", "HallGate2"]);
        L.Walker(1, "Walker1", 78, 10);
        L.Walker(1, "Walker2", 82, 10);
        L.Relic(6, 89.5, 15.9);
        L.Checkpoint(108.5, 10, opened: ["HallGate1", "HallGate2"], felled: ["Walker1", "Walker2"]);
        L.Gate("ForgeGate", 118, 10);
        L.SwitchPlate("ForgePlate", 112, 10, "ForgeGate", 1.0);
        // Two vents between the stones, out of step: wait on a stone for the ball to drop back.
        L.LavaShooter("VentA", 98.5, 9, height: 5, rest: 1.5);
        L.LavaShooter("VentB", 104, 9, height: 5, w8: 1.75, rest: 1.5);
        L.Checkpoint(145.5, 10, opened: ["HallGate1", "HallGate2", "ForgeGate"], felled: ["Walker1", "Walker2"]);
        // Three vents in rhythm, a third of a turn apart.
        L.LavaShooter("Vent1", 150, 9, height: 5, rest: 1.5);
        L.LavaShooter("Vent2", 156, 9, height: 5, w8: 1.2, rest: 1.5);
        L.LavaShooter("Vent3", 162, 9, height: 5, w8: 2.4, rest: 1.5);
        L.FallingLedge("Crumble2", 168.5, 10);
        L.FallingLedge("Crumble3", 174, 10);
        string[] opened = ["HallGate1", "HallGate2", "ForgeGate"], felled = ["Walker1", "Walker2"];
        L.Checkpoint(184.5, 10, opened: opened, felled: felled);
        L.FallingLedge("Slag1", 190.5, 10);
        L.FallingLedge("Slag2", 196, 10);
        // Wait on the stone for the vent beyond it to drop its ball.
        L.LavaShooter("SlagVent", 205.5, 9, height: 5, rest: 1.5);
        L.FallingLedge("Slag3", 207, 10);
        L.FallingLedge("Slag4", 212.5, 10);
        L.Checkpoint(220.5, 10, opened: opened, felled: felled);
        L.Gate("RaceGate1", 236, 10);
        L.SwitchPlate("RacePlate1", 224, 10, "RaceGate1", 2.2);
        opened = [.. opened, "RaceGate1"];
        L.Checkpoint(241.5, 10, opened: opened, felled: felled);
        L.LavaShooter("Bellows1", 247.5, 9, height: 5, rest: 1.5);
        L.LavaShooter("Bellows2", 252.5, 9, height: 5, w8: 0.9, rest: 1.5);
        L.LavaShooter("Bellows3", 257.5, 9, height: 5, w8: 1.8, rest: 1.5);
        L.LavaShooter("Bellows4", 262.5, 9, height: 5, w8: 2.7, rest: 1.5);
        L.Checkpoint(266.5, 10, opened: opened, felled: felled);
        L.Gate("RaceGate2", 290, 10);
        L.SwitchPlate("RacePlate2", 272, 10, "RaceGate2", 3.2);
        L.Checkpoint(296.5, 10, opened: [.. opened, "RaceGate2"], felled: felled);
        L.FallingLedge("Cinder1", 302.5, 10);
        L.LavaShooter("CinderVent1", 312.5, 9, height: 5, rest: 1.5);
        L.FallingLedge("Cinder2", 314, 10);
        L.FallingLedge("Cinder3", 319.5, 10);
        L.LavaShooter("CinderVent2", 329.5, 9, height: 5, w8: 1.1, rest: 1.5);
        L.FallingLedge("Cinder4", 331.5, 10);
        L.Checkpoint(340.5, 10, opened: [.. opened, "RaceGate2"], felled: felled);
        // The last race: wait for the vent's ball to drop, then the plate, the pool and the gate.
        L.Gate("RaceGate3", 358, 10);
        L.SwitchPlate("RacePlate3", 344, 10, "RaceGate3", 3.0);
        L.LavaShooter("RaceVent", 351, 9, height: 5, rest: 1.5);
        L.Exit(368, 10);
        foreach (var (x, y) in new[] { (6, 11), (20, 11), (38, 11), (57, 15), (70, 13), (84, 13), (99, 15), (110, 13), (126, 13), (146, 13), (158, 13), (172, 14), (183, 13),
                     (202, 14), (222, 13), (240, 13), (252, 15), (268, 13), (286, 13), (297, 13),
                     (309, 15), (326, 15), (342, 13), (355, 13), (365, 13) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 368);
        return L;
    }
}
