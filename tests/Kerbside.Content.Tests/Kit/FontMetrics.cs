/*
 * Reads a TrueType file's table directory once, keeps the offsets of the tables it needs, and
 * answers width queries straight from the raw bytes. A line's width is the sum of its characters'
 * advances: each code point goes through the character map to a glyph index, then to that glyph's
 * entry in the metrics table. Advances are cached per code point in ems, so one instance serves
 * every font size.
 */
using System.Buffers.Binary;

namespace Kerbside.Content.Tests.Kit;

/// <summary>
/// Line widths in the game's own font files, read from their advance widths as the renderer lays them out, so text
/// can be measured without a window.
/// </summary>
public sealed class FontMetrics
{
    private readonly byte[] _data;
    private readonly int _unitsPerEm;
    private readonly int _metricsCount;
    private readonly int _hmtx;
    private readonly int _cmap;
    private readonly Dictionary<int, float> _advances = new();

    public static FontMetrics Regular { get; } = Load("DejaVuSans.ttf");
    public static FontMetrics Bold { get; } = Load("DejaVuSans-Bold.ttf");

    private FontMetrics(byte[] data)
    {
        _data = data;
        var tables = new Dictionary<string, int>();
        int count = U16(4);
        for (var i = 0; i < count; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, with the table's file
            // offset 8 bytes in: record 2 starts at 44 and its offset is at 52.
            var at = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(data, at, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
        }
        _unitsPerEm = U16(tables["head"] + 18);
        _metricsCount = U16(tables["hhea"] + 34);
        _hmtx = tables["hmtx"];
        var cmap = tables["cmap"];
        _cmap = -1;
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            var rec = cmap + 4 + i * 8;
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            // Glyph can only read format 4, so subtables in other formats are passed over.
            if (U16(rec) == 3 && U16(rec + 2) == 1 && U16(sub) == 4) _cmap = sub;
        }
        if (_cmap < 0) throw new InvalidDataException("The font has no Unicode character map.");
    }

    private static FontMetrics Load(string file)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kerbside.sln"))) dir = dir.Parent;
        if (dir == null) throw new DirectoryNotFoundException("Kerbside.sln is not above the test assembly.");
        return new FontMetrics(File.ReadAllBytes(Path.Combine(dir.FullName, "src", "Kerbside.Desktop", "Assets", "Fonts", file)));
    }

    public static FontMetrics For(bool bold) => bold ? Bold : Regular;

    /// <summary>The width of one line at a font size, in the same units as the size.</summary>
    public float Width(string line, float size)
    {
        var em = 0f;
        foreach (var rune in line.EnumerateRunes()) em += Advance(rune.Value);
        return em * size;
    }

    // A character's advance in ems.
    private float Advance(int c)
    {
        if (_advances.TryGetValue(c, out var a)) return a;
        var glyph = Glyph(c);
        // Glyphs past the last full metric share its advance: with 100 metrics, glyph 250 reads
        // entry 99.
        var index = Math.Min(glyph, _metricsCount - 1);
        a = U16(_hmtx + index * 4) / (float)_unitsPerEm;
        _advances[c] = a;
        return a;
    }

    private int Glyph(int c)
    {
        // Format 4 holds 16-bit codes only; anything above gets glyph 0, the missing-glyph box,
        // and is measured with its advance.
        if (c > 0xFFFF) return 0;
        var segs = U16(_cmap + 6) / 2;
        var ends = _cmap + 14;
        // The extra 2 skips a padding word between the end and start codes.
        var starts = ends + segs * 2 + 2;
        var deltas = starts + segs * 2;
        var ranges = deltas + segs * 2;
        for (var i = 0; i < segs; i++)
        {
            // Segments are sorted by end code, so the first one ending at or after the character
            // is the only candidate.
            if (U16(ends + i * 2) < c) continue;
            var start = U16(starts + i * 2);
            if (start > c) return 0;
            var delta = (short)U16(deltas + i * 2);
            var range = U16(ranges + i * 2);
            if (range == 0) return (c + delta) & 0xFFFF;
            // The range offset counts bytes from its own slot in the table, hence the slot's
            // address in the sum.
            var g = U16(ranges + i * 2 + range + 2 * (c - start));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
}
