namespace Brimvale.Game.Platform;

/// <summary>Where a simulated ad stands: nothing asked, loading, ready to show, or its last load brought nothing.</summary>
public enum AdLoadState { Idle, Loading, Loaded, Failed }
