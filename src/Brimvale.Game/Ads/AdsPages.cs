namespace Brimvale.Game.Ads;

/// <summary>The show-routine code of each placement, as the remote configuration sets it (in this order).</summary>
public sealed class AdsPages
{
    public string menu = "";
    public string settings = "";
    public string levelSel = "";
    public string upgrade = "";
    public string store = "";
    public string loading = "";
    public string modeSel = "";
    public string levelCom = "";
    public string levelFail = "";
    public string gameWin = "";
    public string paused = "";
    public string other = "";
}
