/*
 * Builds scenes from text and checks that a button binding's Argument arrives with the type its
 * text implies, or is refused when it is of a kind a binding can't hold.
 */
using Relicfall.Engine.UI;

namespace Relicfall.Engine.Tests.Content;

/// <summary>A UI binding's argument is typed by what content writes.</summary>
public class BindingArgumentTests
{
    [Fact]
    public void BindingArgumentsTakeTheTypeOfTheirText()
    {
        using var content = new TempContent().Scene("Buttons", """
            scene Buttons
            object Target
            object Button
              component UiButton
                OnClick = [
                  { Target = @Target, Method = "SetActive", Argument = false },
                  { Method = "StartGameInLevel", Argument = 7 },
                  { Method = "SetQuake", Argument = 1.5 },
                  { Method = "LoadScene", Argument = "Menu" },
                  { Method = "Use", Argument = @Target },
                  { Method = "Plain" }
                ]
            """);
        var roots = content.Source().BuildScene("Buttons");
        // Roots come in file order: Target is 0, Button is 1.
        var bindings = roots[1].GetComponent<UiButton>()!.OnClick;
        // Boxed values of different types aren't equal, so 1.5 must arrive as a float and 7 as an
        // int. A binding without an Argument gives null.
        Assert.Equal<object?>([false, 7, 1.5f, "Menu", roots[0], null], bindings.Select(b => b.Argument));
    }

    [Fact]
    public void ABindingArgumentOfAnotherKindIsRefusedByName()
    {
        using var content = new TempContent().Scene("Bad", """
            scene Bad
            object Button
              component UiButton
                OnClick = [{ Method = "Go", Argument = (1, 2) }]
            """);
        // Accepts any exception type; what counts is that the message names the field.
        var e = Assert.ThrowsAny<Exception>(() => content.Source().BuildScene("Bad"));
        Assert.Contains("Argument", e.Message);
    }
}
