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

    public void LoadSceneNow() => Runtime!.LoadScene(sceneToLoad);

    /// <summary>Changes scene through the loader when the scene has one, else at once.</summary>
    public static void Load(Runtime runtime, string sceneName)
    {
        if (Instance is { } loader && loader.Runtime == runtime) loader.LoadScene(sceneName);
        else runtime.LoadScene(sceneName);
    }
}
