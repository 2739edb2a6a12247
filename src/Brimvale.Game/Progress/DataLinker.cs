using Brimvale.Engine.Core;

namespace Brimvale.Game.Progress;

/// <summary>Hands the framework's cursor settings (<see cref="fpsManager"/>) to the mouse look; registers itself when created.</summary>
public sealed class DataLinker : Singleton<DataLinker>
{
    public JFPSManager fpsManager = new();

    public override void Awake() => instance = this;
}
