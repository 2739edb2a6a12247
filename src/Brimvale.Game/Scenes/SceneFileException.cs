namespace Brimvale.Game.Scenes;

/// <summary>A scene or prefab document that cannot be built; the message is the one line the log gets.</summary>
internal sealed class SceneFileException : Exception
{
    public SceneFileException(string message) : base(message) { }
}
