using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// Pointers driven by a test or a bot. Calls are queued and take effect at the next frame's poll, in call order,
/// so "Press; Step" delivers the press in that frame and "Press; Release; Step" is a tap within one frame.
/// A released pointer is gone the frame after its release, unless it was made with <see cref="Hover"/>.
/// </summary>
public sealed class ScriptedPointerSource : IPointerSource
{
    enum Op { Press, Move, Release, Hover, Remove }

    sealed class Slot
    {
        public int id;
        public Vector2 position;
        public bool held, pressed, released, hoverer;
    }

    readonly List<(Op op, int id, Vector2 pos)> _queue = new();
    readonly List<Slot> _slots = new();
    readonly List<Slot> _free = new();

    public void Press(int id, Vector2 position) => _queue.Add((Op.Press, id, position));
    public void Press(int id, float x, float y) => Press(id, new Vector2(x, y));
    public void Move(int id, Vector2 position) => _queue.Add((Op.Move, id, position));
    public void Move(int id, float x, float y) => Move(id, new Vector2(x, y));
    /// <summary>Releases where the pointer is.</summary>
    public void Release(int id) => _queue.Add((Op.Release, id, new Vector2(float.NaN)));
    public void Release(int id, Vector2 position) => _queue.Add((Op.Release, id, position));
    /// <summary>A pointer that is present without being pressed (a mouse cursor); it stays until removed.</summary>
    public void Hover(int id, Vector2 position) => _queue.Add((Op.Hover, id, position));
    /// <summary>Takes a pointer away without a release (a cancelled touch).</summary>
    public void Remove(int id) => _queue.Add((Op.Remove, id, default));

    public void Poll()
    {
        for (int i = _slots.Count - 1; i >= 0; i--)
        {
            var s = _slots[i];
            if (s.released && !s.hoverer) { _slots.RemoveAt(i); _free.Add(s); continue; }
            s.pressed = s.released = false;
        }
        foreach (var (op, id, pos) in _queue)
        {
            var s = Find(id);
            switch (op)
            {
                case Op.Press:
                    s ??= Add(id);
                    s.position = pos; s.held = true; s.pressed = true;
                    break;
                case Op.Move:
                    if (s != null) s.position = pos;
                    break;
                case Op.Release:
                    if (s == null || !s.held) break;
                    if (!float.IsNaN(pos.X)) s.position = pos;
                    s.held = false; s.released = true;
                    break;
                case Op.Hover:
                    s ??= Add(id);
                    s.position = pos; s.hoverer = true;
                    break;
                case Op.Remove:
                    if (s != null) { _slots.Remove(s); _free.Add(s); }
                    break;
            }
        }
        _queue.Clear();
    }

    Slot? Find(int id)
    {
        for (int i = 0; i < _slots.Count; i++) if (_slots[i].id == id) return _slots[i];
        return null;
    }

    Slot Add(int id)
    {
        Slot s;
        if (_free.Count > 0) { s = _free[^1]; _free.RemoveAt(_free.Count - 1); }
        else s = new Slot();
        s.id = id; s.held = s.pressed = s.released = s.hoverer = false;
        _slots.Add(s);
        return s;
    }

    public int pointerCount => _slots.Count;

    public UiPointer GetPointer(int index)
    {
        var s = _slots[index];
        return new UiPointer(s.id, s.position, s.held, s.pressed, s.released);
    }
}
