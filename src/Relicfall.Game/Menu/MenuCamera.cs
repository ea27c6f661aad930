using System.Globalization;
using Relicfall.Engine;
using Relicfall.Engine.Rendering;
using Relicfall.Game.State;

namespace Relicfall.Game.Menu;

/// <summary>
/// The black cover of a sprite menu: it fades from opaque to clear as the scene opens and back to
/// opaque on <see cref="Exit"/>, then quits ("exit") or starts the current level ("startGame");
/// any other action leaves the screen black for whoever asked to act on it.
/// </summary>
public sealed class MenuCamera : Behaviour
{
    public static class BlackStatus
    {
        public const int START = 0;
        public const int PLAY = 10;
        public const int END = 20;
    }

    /// <summary>The value of <see cref="blackStatus"/> once the fade-out has finished.</summary>
    public const int Finished = -1;

    private const float Flicker = 0.05f;

    public Transform? black;
    public float blackStartAnim = 2f;
    public float blackEndAnim = 3f;
    public float blackPomTimer;
    public int blackStatus = BlackStatus.START;
    public string waitAction = "";

    /// <summary>Begins the fade-out; what happens at its end depends on <paramref name="action"/>.</summary>
    public void Exit(string action)
    {
        blackPomTimer = 0f;
        blackStatus = BlackStatus.END;
        waitAction = action;
    }

    protected override void OnFrame()
    {
        if (blackStatus == BlackStatus.START)
        {
            blackPomTimer += Time.DeltaTime;
            float a = (blackStartAnim - blackPomTimer) / blackStartAnim + Random.Range(-Flicker, Flicker);
            if (blackPomTimer >= blackStartAnim)
            {
                blackPomTimer = 0f;
                blackStatus = BlackStatus.PLAY;
                a = 0f;
            }
            SetCover(a);
        }
        if (blackStatus == BlackStatus.END)
        {
            blackPomTimer += Time.DeltaTime;
            float a = blackPomTimer / blackEndAnim + Random.Range(-Flicker, Flicker);
            if (blackPomTimer >= blackEndAnim)
            {
                blackPomTimer = 0f;
                blackStatus = Finished;
                SetCover(1f);
                if (waitAction == "exit") Runtime!.App.Quit();
                else if (waitAction == "startGame")
                    Runtime!.LoadScene("Level" + GameManager.GetLevel().ToString(CultureInfo.InvariantCulture));
                return;
            }
            SetCover(a);
        }
    }

    /// <summary>The cover's alpha now (white tint on a black picture), or 0 without a cover.</summary>
    public float CoverAlpha => Cover()?.Color.A ?? 0f;

    private void SetCover(float alpha)
    {
        var c = Cover();
        if (c != null) c.Color = new Color(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f));
    }

    private IColored? Cover()
    {
        if (black == null || black.GameObject.IsDestroyed) return null;
        var comps = black.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IColored c) return c;
        return null;
    }
}
