/*
 * Exercises custom block directives: how they receive their raw lines, what they may do to the
 * object they sit in, and how their failures are reported. The static constructor registers a grid
 * reader and a directive that throws, and the tests then build scenes that use them. The last test
 * covers names that registration must refuse.
 */
using Relicfall.Engine.Content;

namespace Relicfall.Engine.Tests.Content;

public class DirectiveTests
{
    /// <summary>A stand-in for terrain: one TestProbe per '#' cell, its id the cell's column.</summary>
    private static void Grid(ContentDirectiveContext ctx)
    {
        if (ctx.Arguments.Count != 1) throw ctx.Error("expected 'testgrid <set>'.");
        for (int row = 0; row < ctx.Lines.Count; row++)
        {
            var line = ctx.Lines[row];
            for (int col = 0; col < line.Length; col++)
            {
                if (line[col] == '#') ctx.Target.AddComponent<TestProbe>().id = col;
                else if (line[col] is not ('.' or ' ')) throw ctx.Error($"unknown cell '{line[col]}'.", row);
            }
        }
        ctx.Target.Tag = ctx.Arguments[0];
    }

    /// <summary>
    /// A static constructor runs once per process, so the names are registered once however many
    /// test cases run.
    /// </summary>
    static DirectiveTests()
    {
        ContentDirectives.Register("testgrid", Grid);
        ContentDirectives.Register("testthrow", _ => throw new InvalidOperationException("tile set 'ice' is missing"));
    }

    [Fact]
    public void A_directive_gets_its_raw_lines_and_may_add_components_that_later_lines_set()
    {
        using var content = new TempContent().Scene("Cave", """
            scene Cave
            object Ground
              component TestGadget
                count = 1
              testgrid "cave stone"
                ..#.  #
               
                  ##
              end
              set TestProbe.id = 50
            object After
            """);
        var roots = content.Source().BuildScene("Cave");   // " #" is a comment elsewhere, a cell here
        var ground = roots[0];
        Assert.Equal("cave stone", ground.Tag);
        // The grid yields columns 2 and 6 from its first row, nothing from the blank one, and 2
        // and 3 from the last. The later set line changes the first TestProbe, turning 2, 6, 2, 3
        // into 50, 6, 2, 3.
        Assert.Equal([50, 6, 2, 3], ground.Components.OfType<TestProbe>().Select(p => p.id));
        Assert.Equal(1, ground.GetComponent<TestGadget>()!.count);
        Assert.Equal("After", roots[1].Name);
    }

    /// <summary>
    /// An unclosed block is reported at its opening line, a badly indented row at its own line, and
    /// a foreign exception from the handler at the directive's line.
    /// </summary>
    [Theory]
    [InlineData("scene Cave\nobject G\n  testgrid cave\n    ..x.\n  end\n", 4, "testgrid: unknown cell 'x'")]
    [InlineData("scene Cave\nobject G\n  testgrid\n", 3, "testgrid: expected 'testgrid <set>'")]
    [InlineData("scene Cave\nobject G\n  testgrid cave\n    ....\n", 3, "block 'testgrid' is never closed by 'end' at 2 spaces")]
    [InlineData("scene Cave\nobject G\n  testgrid cave\n    ....\n   ...\n  end\n", 5, "must be indented 4 spaces")]
    [InlineData("scene Cave\nobject G\n  testthrow\n", 3, "testthrow: tile set 'ice' is missing")]
    [InlineData("scene Cave\nobject G\n  tiles cave\n    ..\n  end\n", 3, "unknown directive 'tiles'")]
    public void A_failing_block_names_its_line(string text, int line, string says)
    {
        using var content = new TempContent().Scene("Cave", text);
        var e = Assert.Throws<ContentException>(() => content.Source().BuildScene("Cave"));
        Assert.Equal(line, e.Line);
        Assert.Equal("content/scenes/Cave.scene", e.File);
        Assert.Contains(says, e.Reason);
    }

    /// <summary>
    /// A directive with a keyword's name would make lines such as "end" ambiguous, so registration
    /// itself must throw.
    /// </summary>
    [Theory]
    [InlineData("object")]
    [InlineData("set")]
    [InlineData("end")]
    [InlineData("9lives")]
    [InlineData("two words")]
    public void Words_of_the_format_itself_cannot_become_directives(string name) =>
        Assert.Throws<ArgumentException>(() => ContentDirectives.Register(name, _ => { }));
}
