/*
 * Feeds broken scene texts and bad names to the content source and checks that each is refused
 * with an error a content author can act on. The class shares one temporary content folder, which
 * holds a sound template and a faulty one. Each broken-scene case writes its text over the scene
 * "Broken", takes a new source and builds, then compares the error's parts with its row in Cases.
 * That sharing works because xunit runs the tests of one class one after another. The remaining
 * tests cover names: which are refused, and how exactly one must match its file.
 */
using Relicfall.Engine.Content;

namespace Relicfall.Engine.Tests.Content;

/// <summary>
/// As a class fixture it is created once before the first test and handed to each test through the
/// constructor, so the templates are written a single time.
/// </summary>
public sealed class BrokenContentFolder : IDisposable
{
    public TempContent Content { get; } = new TempContent()
        .Template("walker", """
            template walker
            object Walker
              component TestGadget
              object sprite
            """)
        .Template("bad", """
            template bad
            object Bad
              component TestGadget
                count = "many"
            """);

    /// <summary>
    /// Called by xunit after the class's last test. The fixture owns the folder, so a test must not
    /// dispose it.
    /// </summary>
    public void Dispose() => Content.Dispose();
}

/// <summary>Every way a hand-edited scene can be wrong, and the error that must name it.</summary>
public class BrokenContentTests(BrokenContentFolder folder) : IClassFixture<BrokenContentFolder>
{
    /// <summary>
    /// Errors give the path from the folder above the content root, with forward slashes, and the
    /// tests compare it as plain text.
    /// </summary>
    private const string Scene = "content/scenes/Broken.scene";

    public static TheoryData<string, string, int, string?, string?, string> Cases => new()
    {
        // text, file, line, object, field, what the message says
        { "scene Broken\nobject A\n  component Nope\n", Scene, 3, "A", null, "unknown component 'Nope'" },
        { "scene Broken\nobject A\n  component Twin\n", Scene, 3, "A", null, "TwinsA.Twin and Relicfall.Engine.Tests.Content.TwinsB.Twin" },
        { "scene Broken\nobject A\n  component TestGadget\n    nope = 1\n", Scene, 4, "A", "TestGadget.nope", "TestGadget has no field 'nope' (settable: " },
        { "scene Broken\nobject A\n  component TestGadget\n    hidden = 1\n", Scene, 4, "A", "TestGadget.hidden", "has no field 'hidden'" },
        { "scene Broken\nobject A\n  component TestGadget\n    fixedValue = 2\n", Scene, 4, "A", "TestGadget.fixedValue", "read-only" },
        { "scene Broken\nobject A\n  component TestGadget\n    ReadOnlySpeed = 2\n", Scene, 4, "A", "TestGadget.ReadOnlySpeed", "no public setter" },
        { "scene Broken\nobject A\n  component TestGadget\n    count = \"5\"\n", Scene, 4, "A", "TestGadget.count", "int expects a number, not \"5\"" },
        { "scene Broken\nobject A\n  component TestGadget\n    count = 1.5\n", Scene, 4, "A", "TestGadget.count", "whole number" },
        { "scene Broken\nobject A\n  component TestGadget\n    small = 256\n", Scene, 4, "A", "TestGadget.small", "256 is out of range" },
        { "scene Broken\nobject A\n  component TestGadget\n    big = 9223372036854775808\n", Scene, 4, "A", "TestGadget.big", "9223372036854775808 is out of range for Int64" },
        { "scene Broken\nobject A\n  component TestGadget\n    count = -123456789012345678901234567890123456789012\n", Scene, 4, "A", "TestGadget.count", "-123456789012345678901234567890123456789012 is out of range for int" },
        { "scene Broken\nobject A\n  component TestGadget\n    speed = 1.2.3\n", Scene, 4, "A", "TestGadget.speed", "'1.2.3' is not a number" },
        { "scene Broken\nobject A\n  component TestGadget\n    speed = 1e999\n", Scene, 4, "A", "TestGadget.speed", "too large" },
        { "scene Broken\nobject A\n  component TestGadget\n    mode = Fly\n", Scene, 4, "A", "TestGadget.mode", "TestGadget.Mode has no value 'Fly' (values: Idle, Run, Jump)" },
        { "scene Broken\nobject A\n  component TestGadget\n    mode = run\n", Scene, 4, "A", "TestGadget.mode", "has no value 'run'" },
        { "scene Broken\nobject A\n  component TestGadget\n    item = TestGadget.Mode.Run\n", Scene, 4, "A", "TestGadget.item", "not a value of Loot.ItemType" },
        { "scene Broken\nobject A\n  component TestGadget\n    label = hello\n", Scene, 4, "A", "TestGadget.label", "quoted string" },
        { "scene Broken\nobject A\n  component TestGadget\n    count = null\n", Scene, 4, "A", "TestGadget.count", "null can't be a int" },
        { "scene Broken\nobject A\n  component TestGadget\n    flag = yes\n", Scene, 4, "A", "TestGadget.flag", "true or false" },
        { "scene Broken\nobject A\n  component TestGadget\n    offset = (1, 2, 3)\n", Scene, 4, "A", "TestGadget.offset", "(x, y)" },
        { "scene Broken\nobject A\n  component TestGadget\n    tint = #FFF\n", Scene, 4, "A", "TestGadget.tint", "#RRGGBB" },
        { "scene Broken\nobject A\n  component TestGadget\n    tint = (2, 0, 0)\n", Scene, 4, "A", "TestGadget.tint", "0 to 1" },
        { "scene Broken\nobject A\n  component TestGadget\n    mask = [Default, Water]\n", Scene, 4, "A", "TestGadget.mask", "unknown layer 'Water'" },
        { "scene Broken\nobject A\n  component TestGadget\n    other = @Ghost\n", Scene, 4, "A", "TestGadget.other", "no object at path 'Ghost'" },
        { "scene Broken\nobject A\n  component TestGadget\n    other = @Dup\nobject Dup\nobject Dup\n", Scene, 4, "A", "TestGadget.other", "2 objects have the path 'Dup'" },
        { "scene Broken\nobject A\n  component TestGadget\n    probe = @A\n", Scene, 4, "A", "TestGadget.probe", "@A has no TestProbe" },
        { "scene Broken\nobject A\n  component TestGadget\n    objects = [@A, @B]\n", Scene, 4, "A", "TestGadget.objects", "item 1: no object at path 'B'" },
        { "scene Broken\nobject A\n  component TestGadget\n    prefab = template:ghost\n", Scene, 4, "A", null, "there is no template 'ghost'" },
        { "scene Broken\nobject A\n  component TestGadget\n    prefab = template:../walker\n", Scene, 4, "A", "TestGadget.prefab", "template name '../walker' is not allowed" },
        { "scene Broken\nobject A\n  component TestGadget\n    onClick = { nobody = 1 }\n", Scene, 4, "A", "TestGadget.onClick", "MessageBinding has no field 'nobody' (settable: method, target)" },
        { "scene Broken\nobject A\n  component TestGadget\n    count = 1 2\n", Scene, 4, "A", "TestGadget.count", "unexpected '2'" },
        { "scene Broken\nobject A\n  component TestGadget\n    label = \"open\n", Scene, 4, "A", "TestGadget.label", "never closed" },
        { "scene Broken\nobject A\n  component TestGadget\n    objects = [@A,\n", Scene, 4, "A", "TestGadget.objects", "never closed" },
        { "scene Broken\nobject A\n  component TestGadget\n    count = 1\n    count = 2\n", Scene, 5, "A", "TestGadget.count", "set twice" },
        { "scene Broken\nobject A\n  component TestGadget\n    count\n", Scene, 4, "A", null, "expected 'field = value'" },
        { "scene Broken\nobject W from ghost\n", Scene, 2, "W", null, "there is no template 'ghost'" },
        { "scene Broken\nobject W from ../walker\n", Scene, 2, "W", null, "template name '../walker' is not allowed" },
        { "scene Broken\nobject W from walker\n  set nose/TestGadget.count = 1\n", Scene, 3, "W/nose", "TestGadget.count", "'W' has no child named 'nose'" },
        { "scene Broken\nobject W from walker\n  set TestProbe.id = 1\n", Scene, 3, "W", "TestProbe.id", "the object has no TestProbe" },
        { "scene Broken\nobject W from walker\n  set TestGadget = 1\n", Scene, 3, "W", null, "expected 'set [child/path/]Component.field = value'" },
        { "scene Broken\nobject W from walker\n  edit nose\n", Scene, 3, "W", null, "no child named 'nose'" },
        { "scene Broken\nobject W from bad\n", "content/templates/bad.template", 4, "Bad", "TestGadget.count", "int expects a number" },
        { "scene Broken\nobject A\n   position 0 0\n", Scene, 3, "A", null, "bad indentation: expected 2 spaces, found 3" },
        { "scene Broken\nobject A\n  object B\n position 0 0\n", Scene, 4, null, null, "bad indentation: expected 0 spaces, found 1" },
        { "scene Broken\nobject A\n\tposition 0 0\n", Scene, 3, null, null, "tabs" },
        { "scene Broken\nobject A\n  positon 0 0\n", Scene, 3, "A", null, "unknown directive 'positon'" },
        { "scene Broken\nobject A\n  position 0\n", Scene, 3, "A", null, "expected 'position x y [z]'" },
        { "scene Broken\nobject A\n  position 0 zero\n", Scene, 3, "A", null, "'zero' is not a number" },
        { "scene Broken\nobject A\n  position 0 0\n  position 1 1\n", Scene, 4, "A", null, "position is given twice" },
        { "scene Broken\nobject A\n  end\n", Scene, 3, "A", null, "closes nothing" },
        { "scene Broken\nobject A layer=Water\n", Scene, 2, "A", null, "unknown layer 'Water' (defined: 0 Default, 8 Player, 9 Actors, 13 DeadEnemy)" },
        { "scene Broken\nobject A layer=20\n", Scene, 2, "A", null, "unknown layer '20'" },
        { "scene Broken\nobject A colour=red\n", Scene, 2, "A", null, "unknown attribute 'colour'" },
        { "scene Broken\nobject A active=maybe\n", Scene, 2, "A", null, "active must be true or false" },
        { "scene Broken\nobject \"a/b\"\n", Scene, 2, null, null, "can't hold '/'" },
        { "scene Broken\nobject\n", Scene, 2, null, null, "an object needs a name" },
        { "scene Broken\ncomponent TestGadget\n", Scene, 2, null, null, "expected 'object' at the top level" },
        { "scene Other\nobject A\n", Scene, 1, null, null, "declares scene 'Other' but is named 'Broken'" },
        { "object A\n", Scene, 1, null, null, "must start with 'scene Broken'" },
        { "# nothing\n", Scene, 1, null, null, "the file is empty" },
        { "scene Broken\nobject A\n  scene B\n", Scene, 3, "A", null, "first line of the file only" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_is_refused_with_an_error_naming_file_line_object_and_field(
        string text, string file, int line, string? objectPath, string? member, string says)
    {
        // Replaces the text left by the case before, so the scene name stays the same and the
        // expected path can be a constant.
        folder.Content.Scene("Broken", text);
        var source = folder.Content.Source();
        // Assert.Throws wants exactly this type, so a parser's FormatException or an index error
        // leaking out fails the case.
        var e = Assert.Throws<ContentException>(() => source.BuildScene("Broken"));
        // A fragment is enough here, which leaves room to reword messages; the place is checked
        // field by field below.
        Assert.Contains(says, e.Reason);
        Assert.Equal(file, e.File);
        Assert.Equal(line, e.Line);
        // Null is compared too: an error that blames an object or field where the row has none is
        // as wrong as one that leaves it out.
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(member, e.Member);
        Assert.StartsWith($"{file} line {line}", e.Message);
    }

    /// <summary>
    /// The rule is on the characters of a name, not just on where its path would lead: a space, an
    /// accented letter and an empty name are refused along with slashes, backslashes, dots and
    /// drive letters.
    /// </summary>
    [Theory]
    [InlineData("../Broken")]
    [InlineData("scenes/Broken")]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\win")]
    [InlineData("Level 1")]
    [InlineData("Lévél1")]
    [InlineData("")]
    public void Names_that_could_reach_outside_the_content_folder_are_refused(string name)
    {
        // A scene next to content/, where a name with '..' would land.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder.Content.Root)!, "Broken.scene"), "scene Broken\n");
        var source = folder.Content.Source();
        // The two questions answer false for a bad name and don't throw, so a caller can ask
        // first; the Build methods below do throw.
        Assert.False(source.Contains(name));
        Assert.False(source.ContainsTemplate(name));
        var e = Assert.Throws<ContentException>(() => source.BuildScene(name));
        // The wording matters: "is not allowed" shows that the name itself was turned down,
        // whereas a name that is fine but has no file gives "there is no scene".
        Assert.Contains("is not allowed", e.Message);
        Assert.Throws<ContentException>(() => source.BuildTemplate(name));
    }

    [Fact]
    public void Names_match_the_file_exactly()
    {
        folder.Content.Scene("Level1", "scene Level1\n");
        var source = folder.Content.Source();
        Assert.True(source.Contains("Level1"));
        // On a file system that ignores case, a plain File.Exists would find Level1.scene for this
        // name, so the source has to compare the spelling itself. Otherwise content could work on
        // one platform and fail on another.
        Assert.False(source.Contains("level1"));
        Assert.False(source.Contains("Level2"));
        // An allowed name without a file gets an error that shows the path where the scene was
        // expected.
        var e = Assert.Throws<ContentException>(() => source.BuildScene("Level2"));
        Assert.Contains("there is no scene 'Level2' (content/scenes/Level2.scene)", e.Message);
    }
}
