/*
 * Uploads a picture's RGBA pixels to the GPU on the first request and keeps the resulting texture
 * in the picture's own RendererHandle, so later calls return it without reading the pixels again.
 */
using Kerbside.Platform.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>Textures for pictures painted in code, uploaded once.</summary>
public static class Textures
{
    private sealed class Handle
    {
        public Texture2D Texture;
    }

    public static unsafe Texture2D For(Picture p)
    {
        if (p.RendererHandle is Handle h) return h.Texture;
        Texture2D tex;
        // The image only borrows the pinned array; the upload finishes before the pin ends.
        fixed (byte* data = p.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = data,
                Width = p.Width,
                Height = p.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        p.RendererHandle = new Handle { Texture = tex };
        return tex;
    }
}
