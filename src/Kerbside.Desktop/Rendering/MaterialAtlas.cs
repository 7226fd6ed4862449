using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The material atlas on the GPU, with mipmaps. Its pixels and their mipmaps are made once per process on a worker thread, started
/// when the first renderer is made: a level's first frame never waits for them, and until they are ready surfaces
/// keep their flat colours.
/// </summary>
public sealed class MaterialAtlas : IDisposable
{
    private static readonly Lazy<Task> Painting = new(() => Task.Run(() =>
        Volatile.Write(ref _pixels, MipChain.Build(SurfacePixels.Atlas(), SurfacePixels.Tile, SurfacePixels.Tile * SurfacePixels.TileCount))));
    private static byte[]? _pixels;

    private Texture2D _texture;
    private bool _uploaded;
    private bool? _trilinear;

    /// <summary>Starts painting the pixels if nobody has yet.</summary>
    public static void Start() => _ = Painting.Value;

    /// <summary>The texture, uploaded on first call once the pixels are ready; null until then.</summary>
    /// <param name="trilinear">Blend between mip levels (a second read per pixel on a software renderer).</param>
    public Texture2D? Get(bool trilinear)
    {
        if (!_uploaded)
        {
            Start();
            if (Volatile.Read(ref _pixels) is not { } pixels) return null;
            _texture = Textures.LoadWithMipmaps(pixels, SurfacePixels.Tile, SurfacePixels.Tile * SurfacePixels.TileCount);
            Raylib.SetTextureWrap(_texture, TextureWrap.Repeat);
            _uploaded = true;
        }
        if (_trilinear != trilinear)
        {
            _trilinear = trilinear;
            Raylib.SetTextureFilter(_texture, trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        return _texture;
    }

    public void Dispose()
    {
        if (_uploaded) Raylib.UnloadTexture(_texture);
        _uploaded = false;
        _trilinear = null;
    }
}
