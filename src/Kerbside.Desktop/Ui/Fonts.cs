using Raylib_cs;

namespace Kerbside.Desktop.Ui;

/// <summary>
/// The shipped TTF font, loaded once per pixel size in use so text is drawn at the font's own size on whole
/// pixels (crisp), with the characters the game's texts need. Sizes asked for ahead (a scene just built) are
/// rasterised on a worker of their own while the scene starts; only their textures are made on the main thread.
/// One thread, not the pool: the library's allocations each keep a thread's own heap around, and many threads'
/// heaps cost tens of megabytes.
/// </summary>
public sealed unsafe class Fonts : IDisposable
{
    // As the library loads a TTF font: glyphs this far apart in the atlas, packed in rows.
    private const int GlyphPadding = 4;

    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";

    private static readonly int[] Codepoints = MakeCodepoints();

    /// <summary>The characters loaded, for tests that load the font themselves.</summary>
    internal static int[] CodepointsForTests => (int[])Codepoints.Clone();
    private readonly Dictionary<(int, bool), Font> _loaded = new();
    private readonly Dictionary<(int, bool), Task<Rasterised>> _coming = new();
    private readonly Dictionary<string, byte[]> _files = new();
    private readonly System.Collections.Concurrent.BlockingCollection<Action> _work = new();
    private Thread? _worker;
    private readonly string _dir;
    private readonly bool _haveFiles;

    public Fonts(string assetDirectory, Action<string> log)
    {
        _dir = Path.Combine(assetDirectory, "Fonts");
        _haveFiles = File.Exists(Path.Combine(_dir, Regular));
        if (!_haveFiles) log($"Font {Regular} is missing from {_dir}; using raylib's built-in font.");
    }

    /// <summary>Sizes snap to a few steps so resizing the window does not load a font per pixel.</summary>
    public static int SnapSize(float pixels)
    {
        var p = Math.Max(6, (int)MathF.Round(pixels));
        return p <= 24 ? p : p <= 64 ? p / 2 * 2 : p / 4 * 4;
    }

    public Font Get(float pixelSize, bool bold)
    {
        var size = SnapSize(pixelSize);
        if (_loaded.TryGetValue((size, bold), out var f)) return f;
        if (!_haveFiles) return Raylib.GetFontDefault();
        if (_coming.Remove((size, bold), out var coming)) f = Finish(size, coming.GetAwaiter().GetResult());
        else
        {
            f = Raylib.LoadFontEx(PathOf(bold), size, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        _loaded[(size, bold)] = f;
        return f;
    }

    /// <summary>Starts rasterising a size on a worker, for a <see cref="Get"/> soon after (a scene's first frame asks for a dozen).</summary>
    public void Prefetch(float pixelSize, bool bold)
    {
        var size = SnapSize(pixelSize);
        if (!_haveFiles || _loaded.ContainsKey((size, bold)) || _coming.ContainsKey((size, bold))) return;
        var path = PathOf(bold);
        if (!_files.TryGetValue(path, out var file))
        {
            try
            {
                file = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Loaded the usual way, which says what is wrong.
                return;
            }
            _files[path] = file;
        }
        var made = new TaskCompletionSource<Rasterised>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() => made.SetResult(Rasterise(file, size)));
        _coming[(size, bold)] = made.Task;
        if (_worker == null)
        {
            _worker = new Thread(Work) { IsBackground = true, Name = "Font rasteriser" };
            _worker.Start();
        }
    }

    private void Work()
    {
        foreach (var job in _work.GetConsumingEnumerable()) job();
    }

    private string PathOf(bool bold) => Path.Combine(_dir, bold && File.Exists(Path.Combine(_dir, Bold)) ? Bold : Regular);

    /// <summary>A size's glyphs and their atlas, made off the main thread; native memory the font then owns.</summary>
    private readonly record struct Rasterised(nint Glyphs, nint Recs, Raylib_cs.Image Atlas);

    private static Rasterised Rasterise(byte[] file, int size)
    {
        fixed (byte* data = file)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
            return new Rasterised((nint)glyphs, (nint)recs, atlas);
        }
    }

    // What the library's own loading does after the rasterising: the atlas becomes the font's texture.
    private static Font Finish(int size, Rasterised made)
    {
        if (made.Glyphs == 0) return Raylib.GetFontDefault();
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)made.Glyphs,
            Recs = (Rectangle*)made.Recs,
            Texture = Raylib.LoadTextureFromImage(made.Atlas),
        };
        Raylib.UnloadImage(made.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x152, 0x153, 0x160, 0x161, 0x178, 0x17D, 0x17E, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x00D7]);
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _loaded.Values) Raylib.UnloadFont(f);
        _loaded.Clear();
        foreach (var coming in _coming.Values)
        {
            var made = coming.GetAwaiter().GetResult();
            if (made.Glyphs == 0) continue;
            Raylib.UnloadFontData((GlyphInfo*)made.Glyphs, Codepoints.Length);
            Raylib.MemFree((void*)made.Recs);
            Raylib.UnloadImage(made.Atlas);
        }
        _coming.Clear();
        _work.CompleteAdding();
        _worker?.Join();
        _work.Dispose();
    }
}
