using Brimvale.Engine.Core;

namespace Brimvale.Game.Mission;

/// <summary>A scene-building switch: the object is visible while a scene is laid out and hides itself when the scene starts.</summary>
public sealed class Disabler : Behaviour
{
    public override void Start() => gameObject.SetActive(false);
}
