using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Bench;

/// <summary>
/// The C library's heap, where the OpenGL driver and raylib keep what they allocate (a software renderer keeps
/// every texture, buffer and compiled shader there), for the bench's figures. Read through glibc where it is the
/// C library; unknown elsewhere.
/// </summary>
public static unsafe class NativeHeap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    private static readonly Lazy<nint> Info = new(Find);

    /// <summary>Bytes the program holds from the heap, and bytes freed but kept by the allocator; null where unknown.</summary>
    public static (long InUse, long FreeKept)? Read()
    {
        if (Info.Value == 0) return null;
        var info = ((delegate* unmanaged[Cdecl]<MallInfo2>)Info.Value)();
        // Blocks mapped on their own are given back as soon as they are freed: they count only as held.
        return ((long)(info.UordBlks + info.HBlkHd), (long)info.FordBlks);
    }

    private static nint Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return 0;
        // mallinfo2 came with glibc 2.33; an older one lacks it, and its mallinfo's int fields overflow.
        return NativeLibrary.TryGetExport(libc, "mallinfo2", out var info) ? info : 0;
    }
}
