using Relicfall.Engine;

namespace Relicfall.Game.Level;

/// <summary>The scene's loader: shows the loading panel and remembers the scene to load when the
/// panel's show animation ends.</summary>
public sealed class QorScenesManager : Behaviour
{
    // One game runs on one thread; per thread keeps parallel test runs apart.
    [ThreadStatic] private static QorScenesManager? instance;
    public QorLoadingPanel? loadingPanel;
    public bool startShow = true;
    public string sceneToLoad = "Game0";

    /// <summary>The loader of the current scene, or null when the last one created is gone.</summary>
    public static QorScenesManager? Instance =>
        instance != null && instance.IsAttached && !instance.GameObject.IsDestroyed ? instance : null;

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => loadingPanel?.GameObject.SetActive(startShow);

    public void LoadScene(string sceneName)
    {
        loadingPanel?.Show();
        sceneToLoad = sceneName;
    }

    // The runtime took the load; a load that goes through ends this scene before the next frame.
    private bool loading;

    public void LoadSceneNow()
    {
        if (Runtime!.LoadScene(sceneToLoad)) loading = true;
        else Refused();
    }

    protected override void OnFrame()
    {
        // Still here after the load was tried: it was refused (the log says why).
        if (loading && Runtime!.PendingScene == null)
        {
            loading = false;
            Refused();
        }
    }

    // A refused load leaves the scene as it was, uncovered and usable.
    private void Refused() => loadingPanel?.Hide();

    /// <summary>Changes scene through the loader when the scene has one, else at once.</summary>
    public static void Load(Runtime runtime, string sceneName)
    {
        if (Instance is { } loader && loader.Runtime == runtime) loader.LoadScene(sceneName);
        else runtime.LoadScene(sceneName);
    }
}
