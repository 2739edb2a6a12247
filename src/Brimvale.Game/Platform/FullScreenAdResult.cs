namespace Brimvale.Game.Platform;

/// <summary>
/// How a full-screen ad ended: an interstitial was closed; a video was watched to the end and closed, skipped,
/// or failed to play.
/// </summary>
public enum FullScreenAdResult { Closed, Finished, Skipped, Failed }
