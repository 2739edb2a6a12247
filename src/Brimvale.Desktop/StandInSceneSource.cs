using Brimvale.Engine.Core;

namespace Brimvale.Desktop;

/// <summary>
/// A scene source with only the demo scene, built in code. It stands in while the scene files cannot be
/// read yet; it knows no prefabs.
/// </summary>
public sealed class StandInSceneSource : ISceneSource
{
    public bool HasScene(string name) => name == "Demo";

    public bool BuildScene(string name)
    {
        if (name != "Demo")
        {
            Log.Error("Scene '" + name + "' is not known to the stand-in scene source");
            return false;
        }
        DemoScene.Build();
        return true;
    }

    public GameObject? BuildPrefab(string name) => null;
}
