using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The OpenGL calls raylib does not wrap: the renderer's name (to spot a software renderer), the multisample
/// switch (anti-aliasing by quality level), a depth texture's compare mode (the sun's shadow map) and waiting for
/// the driver to finish (to time a frame). Missing
/// functions make each do nothing.
/// </summary>
public static unsafe class GlNative
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    private static readonly delegate* unmanaged<uint, void> Enable;
    private static readonly delegate* unmanaged<uint, void> Disable;
    private static readonly delegate* unmanaged<uint, byte*> GetString;
    private static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    private static readonly delegate* unmanaged<uint, uint, int, void> TexParameteri;
    private static readonly delegate* unmanaged<void> FinishAll;

    static GlNative()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var e)) Enable = (delegate* unmanaged<uint, void>)e;
            if (NativeLibrary.TryGetExport(lib, "glDisable", out var d)) Disable = (delegate* unmanaged<uint, void>)d;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var g)) GetString = (delegate* unmanaged<uint, byte*>)g;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var b)) BindTexture = (delegate* unmanaged<uint, uint, void>)b;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var p)) TexParameteri = (delegate* unmanaged<uint, uint, int, void>)p;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var f)) FinishAll = (delegate* unmanaged<void>)f;
            break;
        }
    }

    /// <summary>The GL_RENDERER string of the current context, or null.</summary>
    public static string? Renderer()
    {
        if (GetString == null) return null;
        var s = GetString(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    /// <summary>Waits until the driver has drawn everything asked of it (to time a frame's drawing).</summary>
    public static void Finish()
    {
        if (FinishAll != null) FinishAll();
    }

    public static void SetMultisample(bool on)
    {
        if (on && Enable != null) Enable(GlMultisample);
        else if (!on && Disable != null) Disable(GlMultisample);
    }

    /// <summary>
    /// Makes a depth texture compare on reading (a sampler2DShadow): each read answers lit or not, and with linear
    /// filtering four neighbours at once, a soft edge for the price of one read. False where it cannot be set.
    /// </summary>
    public static bool SetDepthCompare(uint texture)
    {
        if (BindTexture == null || TexParameteri == null) return false;
        const uint texture2D = 0x0DE1, compareMode = 0x884C, compareFunc = 0x884D;
        const int compareRefToTexture = 0x884E, lessOrEqual = 0x0203;
        BindTexture(texture2D, texture);
        TexParameteri(texture2D, compareMode, compareRefToTexture);
        TexParameteri(texture2D, compareFunc, lessOrEqual);
        BindTexture(texture2D, 0);
        return true;
    }
}
