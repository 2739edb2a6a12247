using System.Runtime.InteropServices;
using System.Text;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings handed to raylib, kept per string instance. The UI hands over the
/// same string objects frame after frame until a label's text changes, so converting once keeps drawing and
/// measuring free of per-frame conversions and allocations. The cache forgets everything when it grows large.
/// </summary>
internal sealed unsafe class Utf8Cache : IDisposable
{
    const int MaxEntries = 4096; // labels alive at once are far fewer; old texts are dropped in one sweep

    readonly Dictionary<string, IntPtr> _buffers = new(ReferenceEqualityComparer.Instance);

    public sbyte* Get(string text)
    {
        if (_buffers.TryGetValue(text, out var p)) return (sbyte*)p;
        if (_buffers.Count >= MaxEntries) Clear();
        int n = Encoding.UTF8.GetByteCount(text);
        var buffer = (byte*)NativeMemory.Alloc((nuint)n + 1);
        fixed (char* c = text) Encoding.UTF8.GetBytes(c, text.Length, buffer, n);
        buffer[n] = 0;
        _buffers[text] = (IntPtr)buffer;
        return (sbyte*)buffer;
    }

    void Clear()
    {
        foreach (var p in _buffers.Values) NativeMemory.Free((void*)p);
        _buffers.Clear();
    }

    public void Dispose() => Clear();
}
