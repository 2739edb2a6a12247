using Raylib_cs;
using EngineTexture = Brimvale.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures. A texture is uploaded the first time it is drawn and again when its
/// version changes; its <see cref="EngineTexture.rendererHandle"/> is its slot here plus one. Textures the
/// game has let go of are noticed by a periodic sweep and their GPU copy freed.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    struct Entry
    {
        public WeakReference<EngineTexture>? owner;
        public RlTexture gpu;
        public int version;
    }

    const int SweepEveryFrames = 600; // ten seconds at 60 fps: frees GPU copies of dropped pictures without scanning every frame

    Entry[] _entries = new Entry[64];
    int _count;
    readonly Stack<int> _free = new();
    int _frame;

    public RlTexture white { get; }

    public TextureCache()
    {
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The GPU texture for an engine texture (uploaded or refreshed as needed); white for null.</summary>
    public RlTexture Get(EngineTexture? texture)
    {
        if (texture == null) return white;
        int slot = texture.rendererHandle - 1;
        if (slot >= 0 && slot < _count && _entries[slot].owner != null
            && _entries[slot].owner!.TryGetTarget(out var owner) && ReferenceEquals(owner, texture))
        {
            ref var e = ref _entries[slot];
            if (e.version != texture.version)
            {
                fixed (byte* p = texture.pixels) Raylib.UpdateTexture(e.gpu, p);
                e.version = texture.version;
            }
            return e.gpu;
        }
        return Upload(texture);
    }

    RlTexture Upload(EngineTexture texture)
    {
        RlTexture gpu;
        fixed (byte* p = texture.pixels)
        {
            var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.filterPoint ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            slot = _count++;
        }
        _entries[slot] = new Entry { owner = new WeakReference<EngineTexture>(texture), gpu = gpu, version = texture.version };
        texture.rendererHandle = slot + 1;
        return gpu;
    }

    /// <summary>Once a frame: now and then frees the GPU copies of textures nobody holds any more.</summary>
    public void EndFrame()
    {
        if (++_frame % SweepEveryFrames != 0) return;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.owner == null || e.owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(e.gpu);
            e = default;
            _free.Push(i);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].owner != null) Raylib.UnloadTexture(_entries[i].gpu);
        _count = 0;
        _free.Clear();
    }
}
