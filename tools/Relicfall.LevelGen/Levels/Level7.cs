namespace Relicfall.LevelGen.Levels;

/// <summary>The Skull Crypt: the skull boss and its fireballs; its gate opens when the last skull falls.</summary>
public sealed class Level7 : LevelLayout
{
    public const int Floor = 6;
    /// <summary>How far east the crypt lies past the halls that lead to it.</summary>
    public const int Halls = 34;
    public const double SkullX = 59 + Halls;
    // Skull centres one muzzle height (1.28) above the three places to stand: the floor of the
    // steps at 8, 10 and the top at 12. A level shot from each reaches one skull only.
    public static readonly double[] SkullY = [9.3, 11.3, 13.3];

    public override Level Build()
    {
        const int H = Halls;
        var L = new Level(7, "Skull Crypt: the skulls in the wall, their fireballs, the gate", "tiles_cave", 84 + H, 30, "CAVE", cave: true);
        var g = L.Grid;
        L.Layout =
        [
            "x 0-30 the crypt road (torches, a gun for who lacks one); 17-20 a step, level with a lone",
            "warden skull hanging at 25 (its area 12-24): fireballs and hits learnt on one skull first;",
            "31.5 checkpoint 701; 34-36 the halls' door; 38-56 the twin hall: steps up to 8 (44-52) and 10",
            "(46-50), two skulls in the wall at 55 (9.3, 11.3), a gate under them at 56.5;",
            "65.5 checkpoint 702 at the crypt door;",
            "68-70 the crypt door; 72-92 the crypt: steps up to 8, 10 and the top at 12 (78-90);",
            "93 three skulls in the wall at 9.3, 11.3, 13.3, one for each step; 94.5 the gate under them;",
            "94-114 the passage out; 111 the exit door. Music: the cave, the boss inside the crypt.",
        ];
        g.Fill(0, 84 + H, 0, 2);
        g.Fill(0, 2, 0, 30);
        g.Ground(2, 60 + H, Floor);
        g.Fill(2, 34, 16, 30);               // the road's roof
        g.Fill(17, 20, Floor, 8);            // a step to stand level with the warden
        g.Fill(25, 27, 11, 16);              // the rock the warden hangs from

        // The twin hall: the crypt's rules with two skulls, each level with a step, and a gate.
        g.Fill(34, 36, 10, 30);              // the halls' door
        g.Fill(36, 68, 18, 30);
        g.Fill(44, 52, Floor, 8);
        g.Fill(46, 50, 8, 10);
        g.Fill(56, 58, 9, 18);               // the wall the twins hang in; the gate's way under it

        g.Fill(34 + H, 36 + H, 10, 30);      // the crypt door's lintel
        g.Fill(36 + H, 60 + H, 22, 30);      // the crypt's vault
        // the steps: three places to stand, each level with one skull
        g.Fill(44 + H, 56 + H, Floor, 8);
        g.Fill(46 + H, 54 + H, 8, 10);
        g.Fill(48 + H, 52 + H, 10, 12);
        // the skull wall, the passage out under it, the exit
        g.Fill(60 + H, 84 + H, 0, 30);
        g.Clear(60 + H, 81 + H, Floor, Floor + 3);

        L.Start(5.5, Floor);
        L.Gun(9.5, Floor);
        // A lone skull on the road: its own little fight with no gate, the crypt's rules on one skull.
        L.CryptSkull("Warden", 25.5, 9.3);
        L.SkullBoss("WardenWatch", 12, 24, Floor, 16, ["Warden"], null);
        L.Checkpoint(31.5, Floor);
        L.CryptSkull("TwinLow", 55, 9.3);
        L.CryptSkull("TwinHigh", 55, 11.3);
        L.Gate("TwinGate", 56.5, Floor);
        L.SkullBoss("TwinWatch", 38, 55, Floor, 18, ["TwinLow", "TwinHigh"], "TwinGate");
        L.Checkpoint(31.5 + H, Floor, opened: ["TwinGate"]);
        L.MusicArea("CryptMusic", 30 + H, 61 + H, Floor, 22, "BOSS");
        string[] skulls = ["SkullLow", "SkullMid", "SkullHigh"];
        for (int i = 0; i < 3; i++) L.CryptSkull(skulls[i], SkullX, SkullY[i]);
        L.Gate("CryptGate", 60.5 + H, Floor);
        L.SkullBoss("Crypt", 38 + H, 58 + H, Floor, 21, skulls, "CryptGate");
        L.Exit(77 + H, Floor);
        foreach (var (x, y) in new[] { (6, 10), (14, 10), (22, 10), (29, 10), (38, 12), (43, 15), (54, 15), (61, 11), (66, 11),
                     (38 + H, 13), (42 + H, 17), (57 + H, 17) })
            L.Torch(x, y);
        L.CaveBackdrop(L.CamStart.X, 78 + H);
        return L;
    }
}
