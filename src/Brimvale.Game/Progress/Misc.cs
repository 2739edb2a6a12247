using Brimvale.Engine.Core;

namespace Brimvale.Game.Progress;

/// <summary>Opens a link in the browser or the store application; bound to buttons in the scenes.</summary>
public sealed class Misc : Behaviour
{
    public void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        Application.OpenURL(url);
    }
}
