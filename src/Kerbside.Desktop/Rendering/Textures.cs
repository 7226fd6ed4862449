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

    public static Texture2D For(Picture p)
    {
        if (p.RendererHandle is Handle h) return h.Texture;
        var tex = LoadWithMipmaps(MipChain.Build(p.Pixels, p.Width, p.Height), p.Width, p.Height);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        p.RendererHandle = new Handle { Texture = tex };
        Uploaded.Add(p);
        return tex;
    }

    /// <summary>A texture of RGBA bytes, row by row from the top; the caller owns it.</summary>
    public static Texture2D Load(byte[] pixels, int width, int height) => Load(pixels, width, height, 1);

    /// <summary>A texture of a <see cref="MipChain"/>'s levels; the caller owns it.</summary>
    public static Texture2D LoadWithMipmaps(byte[] chain, int width, int height) => Load(chain, width, height, MipChain.Levels(width, height));

    private static unsafe Texture2D Load(byte[] pixels, int width, int height, int levels)
    {
        fixed (byte* data = pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(img);
        }
    }
}
