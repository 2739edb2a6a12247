namespace Brimvale.Engine.Input;

/// <summary>
/// The touches of this frame, read without allocating: index it (0..Count-1) or foreach over it. A view, not a
/// copy: it shows the current frame's touches whenever it is read.
/// </summary>
public readonly struct TouchCollection
{
    public int Count => Input.touchCount;
    public Touch this[int index] => Input.GetTouch(index);
    public Enumerator GetEnumerator() => new(0);

    public struct Enumerator
    {
        int _index;
        internal Enumerator(int start) => _index = start - 1;
        public bool MoveNext() => ++_index < Input.touchCount;
        public readonly Touch Current => Input.GetTouch(_index);
    }
}
