namespace Brimvale.Game.Ads;

/// <summary>One of the maker's games as the remote configuration describes it.</summary>
public sealed class MoreGameDetail
{
    public string comId = "";
    /// <summary>The game's store package id; also the stem of its picture file names.</summary>
    public string appId = "";
    /// <summary>The store link opened on a tap.</summary>
    public string url = "";
    /// <summary>Suffix of the picture file name.</summary>
    public string extraImageName = "";
    public bool showAds;
}
