namespace Relicfall.LevelGen.Levels;

/// <summary>Falling Halls: crumbling ledges, spike strips, hanging fangs and dripping water, relic 3.</summary>
public sealed class Level4 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(4, "Falling Halls: crumbling ledges, spike strips, hanging fangs, relic 3", "tiles_cave", 178, 30, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-16 the dripping hall; 16-28 a shallow ditch with a crumbling ledge over it (falling in is",
            "safe); 30 checkpoint 401; 34-46 a pit crossed on two crumbling ledges; 47 checkpoint 402; 50, 55",
            "spike strips to walk over; 60-70 a step, then strips where the drop lands; 78 checkpoint 403; 86 a fang that",
            "drops well ahead; 94, 100, 106 fangs that catch a walker (run, or stop and let them fall);",
            "112-118 a pit, a crumbling ledge over it up to the shelf of relic 3; 130 strips and a fang;",
            "150-162 a pit on two quick-crumbling ledges, a fang over the second (let it fall first);",
            "172 the exit door.",
        ];
        g.Fill(0, 158, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 16, 8);
        g.Ground(16, 28, 6);                 // a shallow ditch: its floor is in plain sight
        g.Ground(28, 34, 8);
        L.Pit("Pit1", 34, 46, 2, 8);
        g.Ground(46, 60, 8);
        g.Ground(60, 70, 10);                // a step up, and down onto the strips
        g.Ground(70, 112, 8);
        L.Pit("Pit2", 112, 118, 2, 8);
        g.Ground(118, 150, 8);
        g.Fill(119, 123, 11, 12);            // the shelf of relic 3, over the path
        L.Pit("Pit3", 150, 162, 2, 8);
        g.Ground(162, 174, 8);
        g.Fill(174, 178, 0, 30);
        // the halls' ceilings: high over the ledges, low where the fangs hang
        g.Fill(2, 78, 15, 30);
        g.Fill(2, 16, 14, 15);
        g.Fill(78, 110, 13, 30);
        g.Fill(110, 174, 16, 30);
        g.Fill(136, 148, 14, 16);

        L.Start(5.5, 8);
        L.Drip("Drip1", 9.5, 14, 8);
        L.Drip("Drip2", 12.5, 14, 8, wait: 1.2);
        L.FallingLedge("Ledge1", 20.5, 8);
        L.Drip("Drip3", 25.5, 15, 6, wait: 0.6, every: 3);
        L.Checkpoint(30.5, 8);
        L.FallingLedge("Ledge2", 36, 8);
        L.FallingLedge("Ledge3", 41, 8);
        L.Checkpoint(47.5, 8);               // the strips are learnt without the pit again
        L.SpikeStrip("Strip1", 50, 8);
        L.SpikeStrip("Strip2", 55, 8);
        L.SpikeStrip("Strip3", 71, 8);
        L.SpikeStrip("Strip4", 73, 8);
        L.Checkpoint(78.5, 8);
        L.Fang("Fang1", 86, 13, 8, reach: 6);
        L.Drip("Drip4", 83.5, 13, 8, wait: 0.3);
        L.Fang("Fang2", 94, 13, 8, reach: 3);
        L.Fang("Fang3", 100, 13, 8, reach: 3);
        L.Fang("Fang4", 106, 13, 8, reach: 3);
        L.FallingLedge("Ledge4", 114.5, 10);
        L.Relic(3, 121, 12.9);
        L.Drip("Drip5", 126.5, 16, 8, wait: 0.9);
        L.SpikeStrip("Strip5", 130, 8);
        L.SpikeStrip("Strip6", 132, 8);
        L.Fang("Fang5", 141, 14, 8, reach: 3);
        // The last hall puts them together: ledges that crumble faster, and a fang over the second
        // that lets go as the explorer reaches the first.
        L.FallingLedge("Ledge5", 152, 8, fallAfter: 1.2);
        L.FallingLedge("Ledge6", 157, 8, fallAfter: 1.2);
        L.Fang("Fang6", 158.5, 16, 8, reach: 6);
        L.Drip("Drip6", 165.5, 16, 8, wait: 0.4);
        L.Exit(172, 8);
        foreach (var (x, y) in new[] { (4, 11), (14, 11), (31, 11), (48, 11), (66, 13), (80, 11), (90, 11), (110, 11), (128, 11), (146, 11), (166, 11) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 172);
        return L;
    }
}
