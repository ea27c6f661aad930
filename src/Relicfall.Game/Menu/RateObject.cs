using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.State;

namespace Relicfall.Game.Menu;

/// <summary>
/// The one-time "rate the game" prompt: in place of the scene's normal canvas the first time its
/// condition holds, until answered. Yes opens the game's page and suppresses the end-of-game
/// prompt too.
/// </summary>
public sealed class RateObject : Behaviour
{
    public enum RateMode
    {
        LvL9 = 0,
        LvLEnd = 1,
    }

    public Canvas? baseC;
    public Canvas? rateC;
    public RateMode levelMode;

    /// <summary>The game's page in the store (a web address on the desktop); set in content.</summary>
    public string storeAddress = "";

    protected override void OnCreate()
    {
        bool show = levelMode switch
        {
            RateMode.LvLEnd => !GameManager.StarsPageShowedLvLEnd() && GameManager.IsEndGame(),
            RateMode.LvL9 => !GameManager.StarsPageShowedLvL9(),
            _ => false,
        };
        if (!show) return;
        baseC?.GameObject.SetActive(false);
        rateC?.GameObject.SetActive(true);
        asking = true;
    }

    private bool asking;

    // Whatever way the scene was reached, the prompt comes up with its first answer ("Not now")
    // selected, so the keys and the pad act on it at once and a held jump never means yes.
    protected override void OnStart()
    {
        if (!asking || rateC == null) return;
        var first = FirstButton(rateC.Transform);
        if (first != null) UiSystem.Of(Runtime!).Select(first.GameObject);
    }

    private static UiButton? FirstButton(Transform t)
    {
        var own = t.GameObject.GetComponent<UiButton>();
        if (own != null && t.GameObject.ActiveInHierarchy) return own;
        foreach (var child in t.Children)
            if (FirstButton(child) is { } found) return found;
        return null;
    }

    private void Close()
    {
        asking = false;
        baseC?.GameObject.SetActive(true);
        rateC?.GameObject.SetActive(false);
        if (levelMode == RateMode.LvLEnd) GameManager.SetStarsPageShowedLvLEnd(true);
        else if (levelMode == RateMode.LvL9) GameManager.SetStarsPageShowedLvL9(true);
    }

    public void NoClick() => Close();

    public void YesClick()
    {
        Close();
        Runtime!.App.OpenUrl(storeAddress);
        GameManager.SetStarsPageShowedLvLEnd(true);
    }
}
