namespace Brimvale.Engine.Input;

/// <summary>Where a finger is in its life: Began in its first frame, then Moved or Stationary, Ended or Canceled in its last.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
