using Relicfall.Engine;
using Relicfall.Engine.Animation;

namespace Relicfall.Game.Level;

/// <summary>The full-screen loading panel. Its animation covers the screen when "LoadingShow"
/// turns true and calls <see cref="ShowAnimationEnd"/> at the end; it runs on unscaled time,
/// because the pause menu changes scenes at time scale 0.</summary>
public sealed class QorLoadingPanel : Behaviour
{
    private Animator? anim;

    protected override void OnStart() => anim = GameObject.GetComponent<Animator>();

    public void Show()
    {
        anim ??= GameObject.GetComponent<Animator>();
        GameObject.SetActive(true);
        anim?.SetBool("LoadingShow", true);
    }

    public void Hide()
    {
        // Down again, so the next Show covers the screen anew.
        anim?.SetBool("LoadingShow", false);
        GameObject.SetActive(false);
    }

    public void ShowAnimationEnd() => QorScenesManager.Instance?.LoadSceneNow();
}
