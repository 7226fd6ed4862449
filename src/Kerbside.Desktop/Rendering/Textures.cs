using Kerbside.Platform.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>Textures for pictures painted in code, uploaded once and kept across scenes while they are shown (see <see cref="PictureTextures{T}"/>).</summary>
public static class Textures
{
    private static readonly PictureTextures<Texture2D> Kept = new(Upload, Raylib.UnloadTexture);

    /// <summary>A scene left: the pictures the new one asks for by the end of its first frame keep their textures.</summary>
    public static void BeginScene() => Kept.BeginScene();

    /// <summary>The new scene's first frame has asked for its pictures: the rest are freed.</summary>
    public static void DropUnused() => Kept.DropUnused();

    /// <summary>Textures on the GPU now, for tests that leave a scene and count what stayed.</summary>
    public static int Live => Kept.Count;

    /// <summary>Frees every picture's texture; those drawn again are uploaded again.</summary>
    public static void ReleaseAll() => Kept.ReleaseAll();

    public static Texture2D For(Picture p) => Kept.For(p);

    private static Texture2D Upload(Picture p)
    {
        var tex = LoadWithMipmaps(MipChain.Build(p.Pixels, p.Width, p.Height), p.Width, p.Height);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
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
