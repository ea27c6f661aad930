namespace Relicfall.LevelGen.Levels;

/// <summary>Falling Halls: crumbling ledges, spike strips, hanging fangs and dripping water, relic 3.</summary>
public sealed class Level4 : LevelLayout
{
    public override Level Build()
    {
        var L = new Level(4, "Falling Halls: crumbling ledges, spike strips, hanging fangs, relic 3", "tiles_cave", 510, 30, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-16 the dripping hall; 16-28 a shallow ditch with a crumbling ledge over it (falling in is",
            "safe); 30 checkpoint 401; 34-46 a pit crossed on two crumbling ledges; 47 checkpoint 402; 50, 55",
            "spike strips to walk over; 60-70 a step, then strips where the drop lands; 78 checkpoint 403; 86 a fang that",
            "drops well ahead; 94, 100, 106 fangs that catch a walker (run, or stop and let them fall);",
            "112-118 a pit, a crumbling ledge over it up to the shelf of relic 3; 130 strips and a fang;",
            "150-162 a pit on two quick-crumbling ledges, a fang over the second (let it fall first);",
            "168 checkpoint 404; 186-208 strips under a row of fangs (run: no stopping under them);",
            "216 checkpoint 405; 224-242 a pit climbed on three crumbling ledges up to the high gallery;",
            "246 checkpoint 406; 258-280 a wide pit on a chain of quick-crumbling ledges, fangs over the",
            "last two; 280-300 steps down with strips where the drops land; 306 checkpoint 407; 312-352 the",
            "deep hall: fangs that drop ahead, strips, a ledge over a pit under a fang; 348 checkpoint 408;",
            "356-380 the long climb on four crumbling ledges; 380-460 the upper walk: strips in a row, a",
            "fang, a crumbling ledge over a pit, 434 checkpoint 409, strips under fangs to run; 460-480",
            "down a pit on quick ledges under a fang; 502 the exit door.",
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
        g.Ground(162, 224, 8);
        L.Pit("Pit4", 224, 242, 2, 8);
        g.Ground(242, 258, 14);              // the high gallery
        L.Pit("Pit5", 258, 280, 2, 14);
        g.Ground(280, 286, 14);
        g.Ground(286, 292, 12);              // steps down
        g.Ground(292, 298, 10);
        g.Ground(298, 334, 8);
        L.Pit("Pit6", 334, 344, 2, 8);
        g.Ground(344, 356, 8);
        L.Pit("Pit7", 356, 380, 2, 8);
        g.Ground(380, 460, 15);              // the upper walk
        L.Pit("Pit8", 420, 430, 2, 15);
        L.Pit("Pit9", 460, 480, 2, 8);
        g.Ground(480, 506, 8);
        g.Fill(506, 510, 0, 30);
        // the halls' ceilings: high over the ledges, low where the fangs hang
        g.Fill(2, 78, 15, 30);
        g.Fill(2, 16, 14, 15);
        g.Fill(78, 110, 13, 30);
        g.Fill(110, 186, 16, 30);
        g.Fill(136, 148, 14, 16);
        g.Fill(186, 210, 13, 30);            // the low hall of strips and fangs
        g.Fill(210, 224, 16, 30);
        g.Fill(224, 242, 21, 30);            // high over the climb
        g.Fill(242, 286, 20, 30);
        g.Fill(286, 300, 18, 30);
        g.Fill(300, 312, 15, 30);
        g.Fill(312, 330, 13, 30);            // low again where the fangs hang
        g.Fill(330, 356, 15, 30);
        g.Fill(356, 380, 21, 30);
        g.Fill(380, 436, 21, 30);
        g.Fill(436, 456, 20, 30);            // lower over the last fangs
        g.Fill(456, 480, 21, 30);
        g.Fill(480, 506, 15, 30);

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
        L.Checkpoint(168.5, 8);
        // Strips under the fangs: stopping to let a fang fall leaves the explorer on a strip, so
        // this row is run.
        L.SpikeStrip("Strip7", 189, 8);
        L.Fang("Fang7", 192, 13, 8, reach: 3);
        L.SpikeStrip("Strip8", 195, 8);
        L.Fang("Fang8", 198, 13, 8, reach: 3);
        L.SpikeStrip("Strip9", 201, 8);
        L.Fang("Fang9", 204, 13, 8, reach: 3);
        L.Drip("Drip7", 208.5, 13, 8, wait: 0.7);
        L.Checkpoint(216.5, 8);
        // A climb on crumbling ledges: none of them can be waited on.
        L.FallingLedge("Ledge7", 225, 9.5);
        L.FallingLedge("Ledge8", 230, 11);
        L.FallingLedge("Ledge9", 235, 12.5);
        L.Drip("Drip8", 240.5, 21, 14, wait: 1.1);
        L.Checkpoint(246.5, 14);
        // A chain of quick ledges; the fangs over the last two let go as the explorer reaches the
        // first and second, so they fall ahead of him.
        L.FallingLedge("Ledge10", 259, 14, fallAfter: 1.2);
        L.FallingLedge("Ledge11", 264, 14, fallAfter: 1.2);
        L.FallingLedge("Ledge12", 269, 14, fallAfter: 1.2);
        L.Fang("Fang10", 270.5, 20, 14, reach: 8);
        L.FallingLedge("Ledge13", 274, 14, fallAfter: 1.2);
        L.Fang("Fang11", 275.5, 20, 14, reach: 8);
        L.SpikeStrip("Strip10", 286, 12);
        L.SpikeStrip("Strip11", 292, 10);
        L.SpikeStrip("Strip12", 298, 8);
        L.Drip("Drip9", 302.5, 15, 8, wait: 0.2);
        L.Checkpoint(306.5, 8);
        L.Fang("Fang12", 318, 13, 8, reach: 6);
        L.SpikeStrip("Strip13", 321, 8);
        L.Fang("Fang13", 326, 13, 8, reach: 6);
        L.SpikeStrip("Strip14", 329, 8);
        L.FallingLedge("Ledge14", 337.5, 8, fallAfter: 1.2);
        L.Fang("Fang14", 339, 15, 8, reach: 6);
        L.Drip("Drip10", 351.5, 15, 8, wait: 0.5);
        L.Checkpoint(348.5, 8);
        // The long climb: four crumbling ledges, each a little higher.
        L.FallingLedge("Ledge15", 357, 9.5);
        L.FallingLedge("Ledge16", 362, 11);
        L.FallingLedge("Ledge17", 367, 12.5);
        L.FallingLedge("Ledge18", 372, 14);
        L.Drip("Drip11", 384.5, 21, 15, wait: 0.9);
        L.SpikeStrip("Strip15", 390, 15);
        L.SpikeStrip("Strip16", 393, 15);
        L.SpikeStrip("Strip17", 396, 15);
        L.SpikeStrip("Strip18", 399, 15);
        L.Fang("Fang15", 408, 21, 15, reach: 6);
        L.FallingLedge("Ledge19", 423.5, 15);
        L.Drip("Drip12", 425, 21, 15, wait: 1.6);
        L.Checkpoint(434.5, 15);
        // At the end of the upper walk the camera looks down, so the pit under the crumbling steps
        // shows before the first step down; on the far floor it comes back up.
        L.CameraArea("LookDown", 448, 476, 8, 21, 0, -0.5);
        L.CameraArea("LookUp", 480, 506, 8, 15, 0, 2);
        L.SpikeStrip("Strip19", 439, 15);
        L.Fang("Fang16", 442, 20, 15, reach: 3);
        L.SpikeStrip("Strip20", 445, 15);
        L.Fang("Fang17", 448, 20, 15, reach: 3);
        L.SpikeStrip("Strip21", 451, 15);
        // Down the last pit on quick ledges; the fang over the middle one lets go from the top.
        L.FallingLedge("Ledge20", 461, 13.5, fallAfter: 1.2);
        L.FallingLedge("Ledge21", 466, 12, fallAfter: 1.2);
        L.Fang("Fang18", 467.5, 21, 12, reach: 9);
        L.FallingLedge("Ledge22", 471, 10.5, fallAfter: 1.2);
        L.Drip("Drip13", 486.5, 15, 8, wait: 0.3);
        L.Exit(502, 8);
        foreach (var (x, y) in new[] { (4, 11), (14, 11), (31, 11), (48, 11), (66, 13), (80, 11), (90, 11), (110, 11), (128, 11), (146, 11), (166, 11),
                     (180, 11), (212, 11), (221, 11), (244, 17), (254, 17), (284, 17), (304, 11), (314, 11), (332, 12), (346, 11), (354, 11),
                     (378, 17), (388, 18), (404, 18), (418, 18), (432, 18), (457, 18), (484, 11), (496, 11) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 502);
        return L;
    }
}
