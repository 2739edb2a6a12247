namespace Brimvale.Engine.Animation;

/// <summary>What an animator state plays: a clip, or a blend tree of clips chosen by a parameter.</summary>
public abstract class Motion
{
    public string name = "";
}
