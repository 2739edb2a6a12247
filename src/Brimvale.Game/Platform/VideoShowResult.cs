namespace Brimvale.Game.Platform;

/// <summary>The video network's answer after one of its placements was shown.</summary>
public enum VideoShowResult { Failed, Skipped, Finished }
