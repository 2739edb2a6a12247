using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.Frontend;

/// <summary>Presses and reads the shipped scenes' controls by their paths, as a player's finger and eye would.</summary>
internal static class ShippedUi
{
    public static void Press(string path)
    {
        var go = GameObject.Find(path);
        Assert.True(go != null, "no active object " + path);
        var button = go!.GetComponent<Button>();
        Assert.True(button != null, path + " has no button");
        button!.Press();
    }

    public static string TextAt(string path) => GameObject.Find(path)!.GetComponent<Text>()!.text;
}
