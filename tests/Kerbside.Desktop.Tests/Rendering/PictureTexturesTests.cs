using Kerbside.Desktop.Rendering;
using Kerbside.Platform.Rendering;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>Pictures' textures kept across scenes: uploaded once, shared by the same pixels, freed when a scene no longer shows them.</summary>
public class PictureTexturesTests
{
    private sealed class Gpu
    {
        private int _next;

        public List<string> Log { get; } = new();
        public HashSet<int> Held { get; } = new();

        public PictureTextures<int> Cache() => new(p =>
        {
            var id = ++_next;
            Held.Add(id);
            Log.Add($"upload {p.Name} as {id}");
            return id;
        }, id =>
        {
            Assert.True(Held.Remove(id), $"texture {id} freed twice");
            Log.Add($"free {id}");
        });
    }

    private static Picture Pic(string name, byte shade, int w = 2, int h = 2) =>
        new(name, w, h, Enumerable.Repeat(shade, w * h * 4).ToArray());

    [Fact]
    public void The_same_picture_is_uploaded_once_and_the_same_pixels_share_its_texture()
    {
        var gpu = new Gpu();
        var cache = gpu.Cache();
        var face = Pic("Face", 10);
        var first = cache.For(face);
        Assert.Equal(first, cache.For(face));
        // Painted again, as a scene built afresh paints it: the same texture.
        Assert.Equal(first, cache.For(Pic("Face again", 10)));
        // A changed picture, or one of another size with the same bytes, is a texture of its own.
        Assert.NotEqual(first, cache.For(Pic("Face", 11)));
        Assert.NotEqual(first, cache.For(Pic("Face", 10, w: 4, h: 1)));
        Assert.Equal(["upload Face as 1", "upload Face as 2", "upload Face as 3"], gpu.Log);
    }

    [Fact]
    public void A_new_scene_keeps_what_it_shows_and_frees_the_rest_once_it_has_asked()
    {
        var gpu = new Gpu();
        var cache = gpu.Cache();
        var hud = Pic("Hud", 1);
        var menuOnly = Pic("Menu", 2);
        cache.For(hud);
        cache.For(menuOnly);

        cache.BeginScene();
        // Not yet freed: the new scene may still ask for it in its first frame.
        Assert.Equal(2, cache.Count);
        cache.For(Pic("Hud rebuilt", 1));
        cache.DropUnused();
        Assert.Equal(["upload Hud as 1", "upload Menu as 2", "free 2"], gpu.Log);
        Assert.Equal([1], gpu.Held);

        // The one freed is uploaded again when shown again.
        Assert.Equal(3, cache.For(menuOnly));
        Assert.Equal(1, cache.For(hud));
    }

    [Fact]
    public void Release_all_frees_every_texture_and_a_picture_shown_after_is_uploaded_again()
    {
        var gpu = new Gpu();
        var cache = gpu.Cache();
        var a = Pic("A", 1);
        var twin = Pic("Twin of A", 1);
        cache.For(a);
        cache.For(twin);
        cache.For(Pic("B", 2));
        cache.ReleaseAll();
        Assert.Empty(gpu.Held);
        Assert.Equal(0, cache.Count);
        // The twin pointed at A's texture: it reads as none now, not as a freed one.
        Assert.Equal(3, cache.For(twin));
        Assert.Equal(3, cache.For(a));
        Assert.Equal(3, cache.Uploads);
    }
}
