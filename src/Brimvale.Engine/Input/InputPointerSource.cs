using Brimvale.Engine.UI;

namespace Brimvale.Engine.Input;

/// <summary>
/// Feeds the UI event system from <see cref="Input"/> (the event system's default source). Pointer ids are the
/// touch finger ids, so <see cref="EventSystem.IsPointerOverUI(int)"/> answers for a <see cref="Touch.fingerId"/>:
/// in the touch scheme the mouse is finger 0 and never hovers; device fingers are 1 and up in both schemes. In the
/// keyboard-and-mouse scheme the mouse is pointer <see cref="MousePointerId"/> (left button), hovering while
/// released, and absent while the cursor is locked for mouse look. A cancelled touch is left out, which the event
/// system reads as a cancel. Reads the frame's input; it does no polling of its own and allocates nothing.
/// </summary>
public sealed class InputPointerSource : IPointerSource
{
    public const int MousePointerId = -1;
    public static readonly InputPointerSource instance = new();

    readonly UiPointer[] _pointers = new UiPointer[Input.MaxTouches + 1];
    int _count;

    public void Poll()
    {
        _count = 0;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Canceled) continue;
            bool ended = t.phase == TouchPhase.Ended;
            _pointers[_count++] = new UiPointer(t.fingerId, t.position, !ended, t.phase == TouchPhase.Began, ended);
        }
        if (Input.scheme == InputScheme.KeyboardMouse && Cursor.lockState != CursorLockMode.Locked)
            _pointers[_count++] = new UiPointer(MousePointerId, Input.mousePosition, Input.GetMouseButton(0),
                Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));
    }

    public int pointerCount => _count;
    public UiPointer GetPointer(int index) => (uint)index < (uint)_count ? _pointers[index] : default;
}
