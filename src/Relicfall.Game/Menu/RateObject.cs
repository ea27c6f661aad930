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
    }

    private void Close()
    {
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
