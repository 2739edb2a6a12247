namespace Brimvale.Engine.Core;

/// <summary>Where scenes and prefabs come from (the game's scene files, or code in tests).</summary>
public interface ISceneSource
{
    /// <summary>True when a scene of that name can be loaded.</summary>
    bool HasScene(string name);

    /// <summary>Builds the scene's objects (they land in the scene being built). False, with an error logged, when it cannot; nothing is kept then.</summary>
    bool BuildScene(string name);

    /// <summary>Builds the prefab template of that name (it lands in the non-live template scene), or null.</summary>
    GameObject? BuildPrefab(string name);
}
