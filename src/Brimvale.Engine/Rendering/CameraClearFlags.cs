namespace Brimvale.Engine.Rendering;

/// <summary>What a camera clears before it draws: to the scene's sky colour, to its own background colour, only the depth (drawn over earlier cameras), or nothing.</summary>
public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
