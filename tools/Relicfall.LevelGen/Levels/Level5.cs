namespace Relicfall.LevelGen.Levels;

/// <summary>Lift Works: lifts on loops, one-way ledges, a boulder to roll, quick walkers, relic 4.</summary>
public sealed class Level5 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(5, "Lift Works: lifts on loops, one-way ledges, a boulder, quick walkers, relic 4", "tiles_cave", 246, 34, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-16 the works' floor (a gun for whoever comes without one); 16-28 a lift over a shallow",
            "ditch; 30 checkpoint 501; 34-44 one-way ledges up the wall; 50-64 a looping lift over a",
            "chasm, relic 4 on its high leg; 66 checkpoint 502; 72 a boulder to roll into the slot at",
            "78-81, onto the button of the gate at 86; 89 checkpoint 503; 96-118 quick walkers; 124-127",
            "a lift up the shaft; 132 checkpoint 504; 140-160 a chasm crossed on two lifts, hopping from",
            "one to the other where they meet; 163 checkpoint 505; 176-179 a lift down a shaft; 182",
            "checkpoint 506; 192-206 quick walkers; 208-211 a one-way ledge up a step; 214-228 a looping",
            "lift over the last chasm; 238 the exit door.",
        ];
        g.Fill(0, 142, 0, 2);
        g.Fill(0, 2, 0, 34);
        g.Ground(2, 16, 8);
        g.Ground(16, 28, 6);                 // a shallow ditch under the first lift
        g.Ground(28, 44, 8);
        g.Ground(44, 50, 15);                // the top of the wall
        L.Pit("Chasm1", 50, 64, 2, 15);
        g.Ground(64, 78, 15);
        g.Ground(78, 81, 13);                // the slot the boulder fills
        g.Ground(81, 124, 15);
        L.Pit("Shaft", 124, 127, 2, 15);
        g.Ground(127, 140, 21);
        L.Pit("Chasm2", 140, 160, 2, 21);
        g.Ground(160, 176, 21);
        L.Pit("Shaft2", 176, 179, 2, 15);
        g.Ground(179, 210, 15);
        g.Ground(210, 214, 18);              // a step, climbed on a one-way ledge
        L.Pit("Chasm3", 214, 228, 2, 18);
        g.Ground(228, 242, 18);
        g.Fill(242, 246, 0, 34);
        // the rock overhead
        g.Fill(2, 34, 15, 34);
        g.Fill(34, 48, 21, 34);
        g.Fill(48, 66, 24, 34);
        g.Fill(66, 84, 22, 34);
        g.Fill(84, 92, 18, 34);              // the gate's lintel
        g.Fill(92, 124, 21, 34);
        g.Fill(124, 179, 27, 34);
        g.Fill(179, 210, 21, 34);            // the low hall under the upper works
        g.Fill(210, 242, 26, 34);

        L.Start(5.5, 8);
        L.Gun(9.5, 8);
        // Each lift waits a leg at its landings: a repeated stop.
        L.Lift("Lift1", [(17.6, 8), (17.6, 8), (26.4, 8), (26.4, 8)], 2.5);
        L.Checkpoint(30.5, 8);
        L.OneWayLedge("Ledge1", 37.5, 10.5);
        L.OneWayLedge("Ledge2", 41.5, 13);
        // Round the loop: along the chasm at the floor's height, up, back along the high leg past
        // relic 4, and down to where it started.
        L.Lift("Lift2", [(51.6, 15), (51.6, 15), (62.4, 15), (62.4, 15), (62.4, 19), (51.6, 19)], 2);
        L.Relic(4, 57, 20.4);
        L.Checkpoint(66.5, 15);
        L.Boulder("Boulder", 72, 15);
        L.ButtonFor("SlotButton", 79.5, 13, ["SlotGate"], width: 2.6);
        L.Gate("SlotGate", 86.5, 15);
        L.CheckpointReplaying(89.5, 15, opened: ["SlotGate"], destroy: ["Boulder"]);
        L.Walker(0, "Walker1", 108, 15);
        L.Walker(0, "Walker2", 116, 15);
        L.Lift("Lift3", [(125.5, 15), (125.5, 15), (125.5, 21), (125.5, 21)], 2);
        L.Checkpoint(132.5, 21);
        // Two lifts over the chasm, waiting where they meet at the same time: ride the first out,
        // hop across to the second, ride it to the far side.
        L.Lift("Lift4", [(141.6, 21), (141.6, 21), (147.4, 21), (147.4, 21)], 2);
        L.Lift("Lift5", [(158.4, 21), (158.4, 21), (152.6, 21), (152.6, 21)], 2);
        L.Checkpoint(163.5, 21);
        L.Lift("Lift6", [(177.5, 21), (177.5, 21), (177.5, 15), (177.5, 15)], 2);
        L.Checkpoint(182.5, 15);
        L.Walker(0, "Walker3", 198, 15);
        L.Walker(0, "Walker4", 204, 15);
        L.OneWayLedge("Ledge3", 207.5, 16.5);
        // Round the loop from the far landing: up, back along the high leg, down to the near landing.
        L.Lift("Lift7", [(226.4, 18), (226.4, 22), (215.6, 22), (215.6, 18), (215.6, 18), (226.4, 18)], 2);
        L.Exit(238, 18);
        foreach (var (x, y) in new[] { (4, 11), (13, 11), (31, 11), (46, 18), (66, 18), (75, 18), (96, 18), (112, 18), (121, 18), (131, 24),
                     (137, 24), (150, 25), (166, 24), (174, 24), (185, 18), (200, 18), (212, 21), (221, 24), (232, 21) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 238);
        return L;
    }
}
