using Relicfall.LevelGen;

namespace Relicfall.Game.Tests.Content;

/// <summary>The committed level scenes are exactly what the generator's layouts make, so a layout
/// edited without regenerating (or a scene edited by hand) fails here.</summary>
public class GeneratedSceneTests
{
    public static TheoryData<string> Levels => new(LevelLayout.BuildAll().Select(l => l.SceneName));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_committed_scene_is_what_its_layout_makes(string scene)
    {
        var level = LevelLayout.BuildAll().Single(l => l.SceneName == scene);
        var root = Generator.FindRoot(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("Relicfall.sln not found");
        var path = Generator.SceneFile(Path.Combine(root, "content", "scenes"), level);
        Assert.True(File.Exists(path), $"{scene}.scene is missing; run: dotnet run --project tools/Relicfall.LevelGen");

        var made = SceneWriter.Text(level).Split('\n');
        var committed = File.ReadAllText(path).Split('\n');
        int line = 0;
        while (line < made.Length && line < committed.Length && made[line] == committed[line]) line++;
        Assert.True(line == made.Length && line == committed.Length,
            $"{scene}.scene differs from its layout at line {line + 1}: committed \"{At(committed, line)}\", layout makes \"{At(made, line)}\"; " +
            "run: dotnet run --project tools/Relicfall.LevelGen");
    }

    [Fact]
    public void Every_layout_is_named_after_the_scene_it_makes()
    {
        // Level4.cs holds Level4, which builds Level4.scene: the file a helper looks for is the level.
        var layouts = typeof(LevelLayout).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(LevelLayout)) && !t.IsAbstract).ToList();
        Assert.NotEmpty(layouts);
        foreach (var type in layouts)
            Assert.Equal(type.Name, ((LevelLayout)Activator.CreateInstance(type)!).Build().SceneName);
    }

    private static string At(string[] lines, int i) => i < lines.Length ? lines[i] : "(end of file)";
}
