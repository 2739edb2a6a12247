namespace Brimvale.Game.Platform;

/// <summary>A still interstitial with a close button, or a video with a countdown and a skip button.</summary>
public enum FullScreenAdKind { Interstitial, Video }
