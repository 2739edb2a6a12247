using Brimvale.Engine.UI;

namespace Brimvale.Game.Ads;

/// <summary>One promoted game as the house ads and the more-games page use it, copied from its configuration record.</summary>
public sealed class JMoreGameClass
{
    /// <summary>The link opened on a tap (the record's url).</summary>
    public string marketUrl = "";
    /// <summary>The record's appId: the stem of the game's picture names.</summary>
    public string gameId = "";
    public string comId = "";
    /// <summary>The record's extraImageName: the suffix of the listed picture's name.</summary>
    public string appExtraImageName = "";
    /// <summary>The slot that holds the game's downloaded picture, once one is made.</summary>
    public TextureSlot? texture;
    public Button? button;
    public string? url;

    public JMoreGameClass() { }

    public JMoreGameClass(MoreGameDetail? record)
    {
        if (record == null) return;
        marketUrl = record.url ?? "";
        gameId = record.appId ?? "";
        comId = record.comId ?? "";
        appExtraImageName = record.extraImageName ?? "";
    }
}
