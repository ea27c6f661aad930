using Relicfall.Engine;

namespace Relicfall.Game.Level;

/// <summary>The start page: after two seconds shows the loading text and asks for the menu.</summary>
public sealed class StartPage : Behaviour
{
    public GameObject? loadingText;
    public float timer = 2f;
    public bool isEnabled = true;

    protected override void OnFrame()
    {
        if (!isEnabled) return;
        timer -= Time.DeltaTime;
        if (timer < 0f)
        {
            loadingText?.SetActive(true);
            isEnabled = false;
            QorScenesManager.Instance?.LoadScene("Menu");
        }
    }
}
