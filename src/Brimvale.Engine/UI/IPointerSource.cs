namespace Brimvale.Engine.UI;

/// <summary>
/// Where the event system gets its pointers. <see cref="Poll"/> runs once at the start of every frame, then the
/// pointers are read by index. A pointer that disappears without a release counts as cancelled.
/// </summary>
public interface IPointerSource
{
    void Poll();
    int pointerCount { get; }
    UiPointer GetPointer(int index);
}
