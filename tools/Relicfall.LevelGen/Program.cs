/*
 * Writes the level scenes under content/scenes or, with --check, compares the committed ones with
 * their layouts. The exit code is 0 on success, 1 when a scene differs and 2 for an unknown option
 * or when no repository root is found.
 */
using Relicfall.LevelGen;

const string usage = """
    Builds the level scenes (content/scenes/LevelN.scene) from the layouts in tools/Relicfall.LevelGen/Levels.
      dotnet run --project tools/Relicfall.LevelGen             writes every level
      dotnet run --project tools/Relicfall.LevelGen -- --check  fails, naming the scenes, when a committed scene differs
    """;

bool check = false;
foreach (var a in args)
{
    // Arguments are taken left to right, so --help or an unknown option ends the run at once, even
    // after --check.
    switch (a)
    {
        case "--check": check = true; break;
        case "--help" or "-h": Console.WriteLine(usage); return 0;
        default: Console.Error.WriteLine($"unknown option {a}\n{usage}"); return 2;
    }
}

// The program's own folder is the fallback, for a start from outside the repository.
var root = Generator.FindRoot(Environment.CurrentDirectory) ?? Generator.FindRoot(AppContext.BaseDirectory);
if (root == null)
{
    Console.Error.WriteLine("Relicfall.sln not found above the current folder: run this inside the repository.");
    return 2;
}
var scenes = Path.Combine(root, "content", "scenes");

if (check)
{
    var drifted = Generator.Drifted(scenes);
    foreach (var name in drifted)
        Console.Error.WriteLine($"{name}: content/scenes/{name}.scene differs from its layout; run: dotnet run --project tools/Relicfall.LevelGen");
    if (drifted.Count == 0) Console.WriteLine("every generated scene matches its layout");
    return drifted.Count == 0 ? 0 : 1;
}

foreach (var path in Generator.WriteAll(scenes)) Console.WriteLine(Path.GetRelativePath(root, path));
return 0;
