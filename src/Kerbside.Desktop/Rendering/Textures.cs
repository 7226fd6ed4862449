using Kerbside.Platform.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>Textures for pictures painted in code, uploaded once (again after a scene change frees them).</summary>
public static class Textures
{
    private sealed class Handle
    {
        public Texture2D Texture;
    }

    private static readonly List<Picture> Uploaded = new();

    /// <summary>Frees every picture's texture: a scene left takes its pictures with it, and those still in use
    /// (the kept scene's) are uploaded again when next drawn.</summary>
    public static void ReleaseAll()
    {
        foreach (var p in Uploaded)
        {
            if (p.RendererHandle is Handle h) Raylib.UnloadTexture(h.Texture);
            p.RendererHandle = null;
        }
        Uploaded.Clear();
    }

    public static unsafe Texture2D For(Picture p)
    {
        if (p.RendererHandle is Handle h) return h.Texture;
        Texture2D tex;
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
        Uploaded.Add(p);
        return tex;
    }
}
