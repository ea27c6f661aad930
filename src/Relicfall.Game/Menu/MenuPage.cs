using Relicfall.Engine;
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;

namespace Relicfall.Game.Menu;

/// <summary>
/// A page of a menu that one step back leaves: it hides itself, shows <see cref="backTo"/> again
/// and selects <see cref="backSelect"/> there (the button that opened this page), so a player who
/// backs out finds himself where he came from. The page's own Back button binds <see cref="Back"/>;
/// Escape, Backspace and pad B reach it through the scene's menu.
/// </summary>
public sealed class MenuPage : Behaviour
{
    public GameObject? backTo;
    public GameObject? backSelect;

    public bool IsShown => IsAttached && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    public void Back()
    {
        GameObject.SetActive(false);
        backTo?.SetActive(true);
        var ui = UiSystem.Of(Runtime!);
        if (backSelect is { IsDestroyed: false, ActiveInHierarchy: true }) ui.Select(backSelect);
        else ui.Select(ui.FirstSelectable()?.GameObject);
    }

    /// <summary>Opens this page from another and selects its first shown button.</summary>
    public void Open(GameObject from)
    {
        from.SetActive(false);
        GameObject.SetActive(true);
        SelectFirst();
    }

    /// <summary>Selects the first shown button of this page, in the page's order.</summary>
    public void SelectFirst()
    {
        var ui = UiSystem.Of(Runtime!);
        var b = FirstButton(GameObject);
        if (b != null) ui.Select(b.GameObject);
    }

    /// <summary>The first clickable, navigable button below an object, in hierarchy order.</summary>
    public static UiButton? FirstButton(GameObject root)
    {
        if (!root.ActiveInHierarchy) return null;
        var own = root.GetComponent<UiButton>();
        if (own is { IsClickable: true } && own.Navigation != UiButton.NavigationMode.None) return own;
        var kids = root.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = FirstButton(kids[i].GameObject);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Escape, Backspace or pad B pressed this frame: one step back.</summary>
    public static bool BackPressed(InputState input) =>
        input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.Backspace) || input.GetKeyDown(KeyCodes.PadB);

    public static bool BackHeld(InputState input) =>
        input.GetKey(KeyCode.Escape) || input.GetKey(KeyCode.Backspace) || input.GetKey(KeyCodes.PadB);
}
