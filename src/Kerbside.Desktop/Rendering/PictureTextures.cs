using Kerbside.Platform.Rendering;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Pictures' textures kept from one scene to the next while the next one still shows them: every level shows the
/// same HUD faces and icons, and uploading them again was a good part of a level's first frame. A picture painted
/// again with the same pixels finds the texture of the first. Those the new scene did not ask for by the end of
/// its first frame are freed, so a career's worth of scenes does not pile up textures.
/// </summary>
/// <typeparam name="T">The uploaded texture.</typeparam>
public sealed class PictureTextures<T>(Func<Picture, T> upload, Action<T> free)
{
    private sealed class Entry(T texture, Picture first, int hash)
    {
        public T Texture { get; } = texture;
        public Picture First { get; } = first;
        public int Hash { get; } = hash;
        public int Scene { get; set; }
        public bool Live { get; set; } = true;
    }

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<(int Width, int Height, int Hash), List<Entry>> _byPixels = new();
    private int _scene;

    /// <summary>Textures held now.</summary>
    public int Count => _entries.Count;

    /// <summary>Pictures uploaded since the start, for tests.</summary>
    public int Uploads { get; private set; }

    public T For(Picture picture)
    {
        if (picture.RendererHandle is Entry { Live: true } known)
        {
            known.Scene = _scene;
            return known.Texture;
        }
        var hash = HashOf(picture);
        var key = (picture.Width, picture.Height, hash);
        if (_byPixels.TryGetValue(key, out var same))
        {
            foreach (var e in same)
            {
                if (!e.First.Pixels.AsSpan().SequenceEqual(picture.Pixels)) continue;
                e.Scene = _scene;
                picture.RendererHandle = e;
                return e.Texture;
            }
        }
        else _byPixels[key] = same = new List<Entry>(1);
        var made = new Entry(upload(picture), picture, hash) { Scene = _scene };
        Uploads++;
        same.Add(made);
        _entries.Add(made);
        picture.RendererHandle = made;
        return made.Texture;
    }

    /// <summary>A new scene is being drawn: what it asks for from now on is kept past <see cref="DropUnused"/>.</summary>
    public void BeginScene() => _scene++;

    /// <summary>Frees the textures not asked for since the scene began.</summary>
    public void DropUnused() => Free(e => e.Scene < _scene);

    /// <summary>Frees every texture; pictures asked for later are uploaded again.</summary>
    public void ReleaseAll() => Free(static _ => true);

    private void Free(Predicate<Entry> which)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!which(e)) continue;
            free(e.Texture);
            e.Live = false;
            // Its pictures still point at it; a dead entry reads as none.
            if (ReferenceEquals(e.First.RendererHandle, e)) e.First.RendererHandle = null;
            var key = (e.First.Width, e.First.Height, e.Hash);
            var list = _byPixels[key];
            list.Remove(e);
            if (list.Count == 0) _byPixels.Remove(key);
            _entries.RemoveAt(i);
        }
    }

    private static int HashOf(Picture picture)
    {
        var h = new HashCode();
        h.AddBytes(picture.Pixels);
        return h.ToHashCode();
    }
}
