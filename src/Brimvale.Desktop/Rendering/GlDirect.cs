using System.Runtime.InteropServices;
using Brimvale.Engine.Core;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not offer, made directly on the system OpenGL library in the context raylib
/// made current: clearing only the depth buffer (raylib's clear always takes the colour too), drawing into a
/// slice of the depth range and making a depth texture compare itself with a reference (for filtered shadow lookups). Where the library cannot be found each
/// call reports false and a warning is logged once; callers then go without.
/// </summary>
internal static unsafe class GlDirect
{
    const uint GlDepthBufferBit = 0x00000100;
    const uint GlTexture2D = 0x0DE1, GlCompareMode = 0x884C, GlCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLequal = 0x0203;

    static delegate* unmanaged<uint, void> _glClear;
    static delegate* unmanaged<uint, uint, int, void> _glTexParameteri;
    static delegate* unmanaged<double, double, void> _glDepthRange;
    static bool _looked, _warned;

    /// <summary>Clears the depth buffer of the bound framebuffer.</summary>
    public static bool ClearDepth()
    {
        if (!Ready()) return false;
        _glClear(GlDepthBufferBit);
        return true;
    }

    /// <summary>Maps the depth of what is drawn next onto the slice from <paramref name="near"/> to <paramref name="far"/> of the buffer (0 to 1 is the whole).</summary>
    public static bool SetDepthRange(float near, float far)
    {
        if (!Ready()) return false;
        _glDepthRange(near, far);
        return true;
    }

    /// <summary>Makes the bound 2D depth texture answer lookups with "is the reference nearer or equal" (0 or 1, filtered).</summary>
    public static bool SetDepthCompare()
    {
        if (!Ready()) return false;
        _glTexParameteri(GlTexture2D, GlCompareMode, (int)GlCompareRefToTexture);
        _glTexParameteri(GlTexture2D, GlCompareFunc, (int)GlLequal);
        return true;
    }

    static bool Ready()
    {
        if (!_looked) Find();
        if (_glClear != null && _glTexParameteri != null && _glDepthRange != null) return true;
        if (!_warned) Log.Warning("renderer: no OpenGL library for direct calls; the weapon layer may sink into walls and there are no shadows");
        _warned = true;
        return false;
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
            if (NativeLibrary.TryGetExport(lib, "glClear", out var clear) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var param)
                && NativeLibrary.TryGetExport(lib, "glDepthRange", out var range))
            {
                _glClear = (delegate* unmanaged<uint, void>)clear;
                _glTexParameteri = (delegate* unmanaged<uint, uint, int, void>)param;
                _glDepthRange = (delegate* unmanaged<double, double, void>)range;
                return;
            }
        }
    }
}
