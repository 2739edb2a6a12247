using Brimvale.Engine.Core;

namespace Brimvale.Tests.Scenes;

/// <summary>Shares its simple name with Brimvale.Tests.Scenes.Dup.ScnTwin, so files must write it in full.</summary>
internal sealed class ScnTwin : Component
{
    public int side = 1;
}
