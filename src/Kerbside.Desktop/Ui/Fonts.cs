using Raylib_cs;

namespace Kerbside.Desktop.Ui;

/// <summary>
/// The shipped TTF font, loaded once per pixel size in use so text is drawn at the font's own size on whole
/// pixels (crisp), with the characters the game's texts need.
/// </summary>
public sealed class Fonts : IDisposable
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";

    private static readonly int[] Codepoints = MakeCodepoints();
    private readonly Dictionary<(int, bool), Font> _loaded = new();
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
        var path = Path.Combine(_dir, bold && File.Exists(Path.Combine(_dir, Bold)) ? Bold : Regular);
        f = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _loaded[(size, bold)] = f;
        return f;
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
    }
}
