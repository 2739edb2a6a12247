using System.Runtime.InteropServices;
using Brimvale.Engine.Core;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Clears only the depth buffer, which raylib cannot do by itself (its clear always takes the colour too).
/// Calls the system OpenGL library's glClear directly, in the context raylib made current. Where that library
/// cannot be found the weapon layer is drawn without a fresh depth buffer and a warning is logged once.
/// </summary>
internal static unsafe class DepthClear
{
    const uint GlDepthBufferBit = 0x00000100;

    static delegate* unmanaged<uint, void> _glClear;
    static bool _looked, _warned;

    public static bool Clear()
    {
        if (!_looked) Find();
        if (_glClear == null)
        {
            if (!_warned) Log.Warning("renderer: no OpenGL library to clear the depth buffer; the weapon layer may sink into walls");
            _warned = true;
            return false;
        }
        _glClear(GlDepthBufferBit);
        return true;
    }

    static void Find()
    {
        _looked = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                _glClear = (delegate* unmanaged<uint, void>)fn;
                return;
            }
        }
    }
}
