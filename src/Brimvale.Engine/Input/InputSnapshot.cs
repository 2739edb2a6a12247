using System.Numerics;

namespace Brimvale.Engine.Input;

/// <summary>
/// Everything the devices report for one frame. The input poll clears it and hands it to the back end, which fills
/// in what is held now; edges (down, up), touch phases and named axes are worked out by <see cref="Input"/> from two
/// successive snapshots. Preallocated: filling it allocates nothing.
/// </summary>
public sealed class InputSnapshot
{
    public const int KeySlots = 512;
    public const int MouseButtons = 8;
    public const int MaxTouches = 16;
    public static readonly int GamepadButtons = Enum.GetValues<GamepadButton>().Length;
    public static readonly int GamepadAxes = Enum.GetValues<GamepadAxis>().Length;

    /// <summary>Held keys, indexed by the number of the <see cref="KeyCode"/>.</summary>
    public readonly bool[] keys = new bool[KeySlots];
    /// <summary>Held mouse buttons: 0 left, 1 right, 2 middle, then side buttons.</summary>
    public readonly bool[] mouseButtons = new bool[MouseButtons];
    /// <summary>Window pixels, origin top-left, y down.</summary>
    public Vector2 mousePosition;
    /// <summary>Motion since the last snapshot in pixels (y down); also valid while the cursor is locked.</summary>
    public Vector2 mouseDelta;
    /// <summary>Wheel notches turned since the last snapshot: y positive away from the player, x positive right.</summary>
    public Vector2 mouseScroll;

    public bool gamepadConnected;
    public readonly bool[] gamepadButtons = new bool[GamepadButtons];
    /// <summary>Sticks -1..1 (+Y up), triggers 0..1; see <see cref="GamepadAxis"/>.</summary>
    public readonly float[] gamepadAxes = new float[GamepadAxes];

    /// <summary>Fingers on a touch screen, by the device's own ids (0 or more, stable while the finger stays down).</summary>
    public int touchCount;
    public readonly int[] touchIds = new int[MaxTouches];
    public readonly Vector2[] touchPositions = new Vector2[MaxTouches];

    public void SetKey(KeyCode key, bool held)
    {
        int k = (int)key;
        if ((uint)k < KeySlots) keys[k] = held;
    }

    /// <summary>Adds a device finger; extra fingers beyond <see cref="MaxTouches"/> are dropped.</summary>
    public void AddTouch(int deviceId, Vector2 position)
    {
        if (touchCount >= MaxTouches) return;
        touchIds[touchCount] = deviceId;
        touchPositions[touchCount] = position;
        touchCount++;
    }

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        mousePosition = mouseDelta = mouseScroll = Vector2.Zero;
        gamepadConnected = false;
        Array.Clear(gamepadButtons);
        Array.Clear(gamepadAxes);
        touchCount = 0;
    }
}
