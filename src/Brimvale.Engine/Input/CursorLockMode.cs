namespace Brimvale.Engine.Input;

/// <summary>None: the cursor moves freely. Locked: the cursor is hidden and held in the window, only its motion counts.</summary>
public enum CursorLockMode { None, Locked }
