using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Lifetime;

/// <summary>
/// Asks the X display for what the window will ask of it: GLX, and an OpenGL 3.3 core context. raylib asks the same
/// and, refused, crashes; this asks with every X error caught, so a refusal is only an answer.
/// </summary>
internal static unsafe class OpenGlCheck
{
    private const string X11Library = "libX11.so.6";
    private const string GlxLibrary = "libGL.so.1";

    // GLX and GLX_ARB_create_context names.
    private const int XRenderable = 0x8012, DrawableType = 0x8010, WindowBit = 1, RenderType = 0x8011, RgbaBit = 1, DoubleBuffer = 5;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ProfileMask = 0x9126, CoreProfile = 1;

    private static int _errors;

    /// <summary>
    /// What the display on an open connection lacks ("has no GLX", "offers an OpenGL older than 3.3"), or null when
    /// it has it all. The caller serialises the calls and closes the connection.
    /// </summary>
    public static string? Lacks(IntPtr connection)
    {
        // Without the libraries the window cannot be made either; raylib's own failure says so.
        if (!NativeLibrary.TryLoad(X11Library, out var x11) || !NativeLibrary.TryLoad(GlxLibrary, out var gl)) return null;
        var f = new Functions(x11, gl);
        return f.Complete ? Ask(f, connection) : null;
    }

    private static string? Ask(Functions f, IntPtr connection)
    {
        var previous = f.SetErrorHandler(&OnError);
        try
        {
            int errorBase, eventBase;
            if (f.QueryExtension(connection, &errorBase, &eventBase) == 0) return "has no GLX (OpenGL for X)";
            var screen = f.DefaultScreen(connection);
            var attributes = stackalloc int[] { XRenderable, 1, DrawableType, WindowBit, RenderType, RgbaBit, DoubleBuffer, 1, 0 };
            int count;
            var configs = f.ChooseFbConfig(connection, screen, attributes, &count);
            if (configs == null || count == 0) return "offers no OpenGL framebuffer for a window";
            var createName = Marshal.StringToCoTaskMemUTF8("glXCreateContextAttribsARB");
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)f.GetProcAddress(createName);
            Marshal.FreeCoTaskMem(createName);
            if (create == null)
            {
                f.Free(configs);
                return "offers no way to ask for OpenGL 3.3 (GLX_ARB_create_context)";
            }
            var context = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ProfileMask, CoreProfile, 0 };
            _errors = 0;
            var made = create(connection, configs[0], IntPtr.Zero, 1, context);
            f.Sync(connection, 0);
            f.Free(configs);
            if (made == IntPtr.Zero || _errors > 0) return "offers an OpenGL older than 3.3";
            f.DestroyContext(connection, made);
            return null;
        }
        finally
        {
            f.SetErrorHandler(previous);
        }
    }

    // Xlib's default handler ends the process on any error; here an error is a refusal to note.
    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr error)
    {
        _errors++;
        return 0;
    }

    private readonly struct Functions
    {
        public readonly delegate* unmanaged<IntPtr, int> DefaultScreen;
        public readonly delegate* unmanaged<IntPtr, int, int> Sync;
        public readonly delegate* unmanaged<void*, int> Free;
        public readonly delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>> SetErrorHandler;
        public readonly delegate* unmanaged<IntPtr, int*, int*, int> QueryExtension;
        public readonly delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*> ChooseFbConfig;
        public readonly delegate* unmanaged<IntPtr, IntPtr> GetProcAddress;
        public readonly delegate* unmanaged<IntPtr, IntPtr, void> DestroyContext;
        public readonly bool Complete;

        public Functions(IntPtr x11, IntPtr gl)
        {
            var complete = true;
            DefaultScreen = (delegate* unmanaged<IntPtr, int>)Export(x11, "XDefaultScreen");
            Sync = (delegate* unmanaged<IntPtr, int, int>)Export(x11, "XSync");
            Free = (delegate* unmanaged<void*, int>)Export(x11, "XFree");
            SetErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>>)Export(x11, "XSetErrorHandler");
            QueryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)Export(gl, "glXQueryExtension");
            ChooseFbConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)Export(gl, "glXChooseFBConfig");
            GetProcAddress = (delegate* unmanaged<IntPtr, IntPtr>)Export(gl, "glXGetProcAddressARB");
            DestroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)Export(gl, "glXDestroyContext");
            Complete = complete;

            IntPtr Export(IntPtr lib, string name)
            {
                if (NativeLibrary.TryGetExport(lib, name, out var p)) return p;
                complete = false;
                return IntPtr.Zero;
            }
        }
    }
}
