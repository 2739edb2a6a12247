namespace Brimvale.Engine.Input;

/// <summary>
/// Analog controls of the first gamepad. Sticks read -1..1 with +X right and +Y up (pushed away from the player);
/// triggers read 0 (released) to 1 (fully pulled).
/// </summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
