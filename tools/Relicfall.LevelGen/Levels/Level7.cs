namespace Relicfall.LevelGen.Levels;

/// <summary>The Skull Crypt: the skull boss and its fireballs; its gate opens when the last skull falls.</summary>
public sealed class Level7 : LevelLayout
{
    public const int Floor = 6;
    public const double SkullX = 59;
    // Skull centres one muzzle height (1.28) above the three places to stand: the floor of the
    // steps at 8, 10 and the top at 12. A level shot from each reaches one skull only.
    public static readonly double[] SkullY = [9.3, 11.3, 13.3];

    public override Level Build()
    {
        var L = new Level(7, "Skull Crypt: the skulls in the wall, their fireballs, the gate", "tiles_cave", 84, 30, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-30 the crypt road (torches, a gun for who lacks one); 17-20 a step, level with a lone",
            "warden skull hanging at 25 (its area 12-24): fireballs and hits learnt on one skull first;",
            "31 checkpoint 701 at the door;",
            "34-36 the crypt door; 38-58 the crypt: steps up to 8, 10 and the top at 12 (44-56);",
            "59 three skulls in the wall at 9.3, 11.3, 13.3, one for each step; 60.5 the gate under them;",
            "60-80 the passage out; 77 the exit door. Music: the cave, the boss inside the crypt.",
        ];
        g.Fill(0, 84, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 60, Floor);
        g.Fill(2, 34, 16, 30);               // the road's roof
        g.Fill(17, 20, Floor, 8);            // a step to stand level with the warden
        g.Fill(25, 27, 11, 16);              // the rock the warden hangs from
        g.Fill(34, 36, 10, 30);              // the crypt door's lintel
        g.Fill(36, 60, 22, 30);              // the crypt's vault
        // the steps: three places to stand, each level with one skull
        g.Fill(44, 56, Floor, 8);
        g.Fill(46, 54, 8, 10);
        g.Fill(48, 52, 10, 12);
        // the skull wall, the passage out under it, the exit
        g.Fill(60, 84, 0, 30);
        g.Clear(60, 81, Floor, Floor + 3);

        L.Start(5.5, Floor);
        L.Gun(9.5, Floor);
        // A lone skull on the road: its own little fight with no gate, the crypt's rules on one skull.
        L.CryptSkull("Warden", 25.5, 9.3);
        L.SkullBoss("WardenWatch", 12, 24, Floor, 16, ["Warden"], null);
        L.Checkpoint(31.5, Floor);
        L.MusicArea("CryptMusic", 30, 61, Floor, 22, "BOSS");
        string[] skulls = ["SkullLow", "SkullMid", "SkullHigh"];
        for (int i = 0; i < 3; i++) L.CryptSkull(skulls[i], SkullX, SkullY[i]);
        L.Gate("CryptGate", 60.5, Floor);
        L.SkullBoss("Crypt", 38, 58, Floor, 21, skulls, "CryptGate");
        L.Exit(77, Floor);
        foreach (var (x, y) in new[] { (6, 10), (14, 10), (22, 10), (29, 10), (38, 13), (42, 17), (57, 17) }) L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 78);
        return L;
    }
}
