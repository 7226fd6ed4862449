using Kerbside.Content.Pictures;
using Kerbside.Platform.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>The game's icon as raylib images: the window's icon and the PNG files of the desktop package.</summary>
public static unsafe class AppIconImage
{
    /// <summary>Gives the window the icon at a few sizes, so the window manager can choose.</summary>
    public static void SetOnWindow()
    {
        int[] sizes = [16, 32, 48, 64, 128];
        var pictures = sizes.Select(AppIcon.Paint).ToArray();
        var images = stackalloc Image[pictures.Length];
        var pins = new System.Runtime.InteropServices.GCHandle[pictures.Length];
        try
        {
            for (var i = 0; i < pictures.Length; i++)
            {
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(pictures[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = View(pictures[i], (void*)pins[i].AddrOfPinnedObject());
            }
            // GLFW copies the pixels, so the pinned arrays may go after the call.
            Raylib.SetWindowIcons(images, pictures.Length);
        }
        finally
        {
            foreach (var pin in pins)
                if (pin.IsAllocated) pin.Free();
        }
    }

    /// <summary>Writes kerbside-SIZE.png for each size into the folder; false and a reason on failure.</summary>
    public static bool WritePngs(string folder, out string? error)
    {
        error = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot create {folder}: {e.Message}";
            return false;
        }
        foreach (var size in AppIcon.Sizes)
        {
            var picture = AppIcon.Paint(size);
            var path = Path.Combine(folder, $"kerbside-{size}.png");
            bool ok;
            fixed (byte* data = picture.Pixels) ok = Raylib.ExportImage(View(picture, data), path);
            if (!ok)
            {
                error = $"cannot write {path}";
                return false;
            }
        }
        return true;
    }

    private static Image View(Picture p, void* data) => new()
    {
        Data = data,
        Width = p.Width,
        Height = p.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
