namespace Engine;

/// <summary>Scene loading by name or build index, and the open scenes.</summary>
public static class SceneManager
{
    private static SceneRegistry Scenes => EngineHost.Require().scenes;

    /// <summary>The scene new objects are made in; the last scene loaded.</summary>
    public static Scene activeScene => Scenes.active;

    public static int sceneCount => Scenes.open.Count;
    public static int sceneCountInBuildSettings => Scenes.build.scenes.Count;
    public static Scene GetSceneAt(int index) => Scenes.open[index];

    public static Scene? GetSceneByName(string name) => Scenes.open.FirstOrDefault(s => s.name == name);

    public static string? GetSceneNameByBuildIndex(int index) =>
        index >= 0 && index < Scenes.build.scenes.Count ? Scenes.build.scenes[index] : null;

    /// <summary>Raised after a scene has opened and its objects have been awoken and enabled.</summary>
    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => Scenes.loaded += value;
        remove => Scenes.loaded -= value;
    }

    public static event Action<Scene> sceneUnloaded
    {
        add => Scenes.unloaded += value;
        remove => Scenes.unloaded -= value;
    }

    public static event Action<Scene, Scene> activeSceneChanged
    {
        add => Scenes.activeChanged += value;
        remove => Scenes.activeChanged -= value;
    }

    /// <summary>
    /// Replaces all open scenes at the end of the current frame. The operation is done then, with its error
    /// set when the scene could not be opened; null when the scene is unknown (the reason is logged).
    /// </summary>
    public static SceneLoadOperation? LoadScene(string sceneName) => Scenes.Request(sceneName, asynchronous: false);

    public static SceneLoadOperation? LoadScene(int buildIndex) => Scenes.Request(buildIndex, asynchronous: false);

    /// <summary>Reads the scene on a worker thread; it opens at the end of the frame it is ready. Null when the scene is unknown.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string sceneName) => Scenes.Request(sceneName, asynchronous: true);

    public static SceneLoadOperation? LoadSceneAsync(int buildIndex) => Scenes.Request(buildIndex, asynchronous: true);
}
