namespace Brimvale.Engine.Core;

/// <summary>Scene loading by name. A load takes effect at the end of the frame; objects kept across loads survive it.</summary>
public static class SceneManager
{
    /// <summary>Raised after a scene has been loaded and its objects woken.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static ISceneSource? source { get; set; }

    public static Scene GetActiveScene() => World.activeScene;

    /// <summary>True when <see cref="LoadScene"/> was asked this frame: the scene changes at the frame's end.</summary>
    public static bool loadPending => World.sceneLoadPending;

    /// <summary>Scenes loaded since the world was last emptied; a changed value means a new scene is live.</summary>
    public static int loadCount => World.scenesLoaded;

    /// <summary>Asks for the scene to be loaded at the end of this frame. An unknown scene is logged and ignored.</summary>
    public static void LoadScene(string name)
    {
        if (source == null || !source.HasScene(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded: no such scene");
            return;
        }
        World.RequestSceneLoad(name);
    }

    /// <summary>Loads a scene right away (start-up and tests). Returns false when the scene does not exist or does not build.</summary>
    public static bool LoadSceneNow(string name)
    {
        if (source == null || !source.HasScene(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded: no such scene");
            return false;
        }
        return World.LoadSceneNow(name);
    }

    internal static void RaiseLoaded(Scene s) => SceneLoaded?.Invoke(s);
    internal static void Reset() { SceneLoaded = null; source = null; }
}
