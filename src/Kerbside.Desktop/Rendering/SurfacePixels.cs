namespace Kerbside.Desktop.Rendering;

/// <summary>The materials a surface can be drawn with; each is one tile of the material atlas.</summary>
public enum Surface
{
    None = -1,
    Asphalt,
    LanePaint,
    Slabs,
    Kerb,
    Facade,
    // Next to the facade's: the shader turns a facade's ground floor into a shop front by height.
    ShopFront,
    WindowGrid,
    FlatRoof,
    RoofTiles,
    Foliage,
    Grass,
    Livery,
    BusGlass,
    Plate,
    BusDoor,
}

/// <summary>
/// Paints the material atlas in code: square tiles stacked top to bottom, each seamless left to right and top to
/// bottom. The colour multiplies a surface's own paint (128 leaves it as it is, 255 doubles it), so one tile suits
/// every facade colour. Alpha is how deep rain water stands (asphalt) and 0 elsewhere.
/// </summary>
/// <remarks>
/// Rows run upward: row 0 of a tile is the bottom of a wall. Same seed, same bytes: nothing here reads the clock
/// or a shared random source.
/// </remarks>
public static class SurfacePixels
{
    public const int Tile = 128;

    /// <summary>Tiles in the atlas: a power of two tall, so every mip level halves evenly.</summary>
    public const int TileCount = 16;

    /// <summary>The whole atlas, RGBA, Tile wide and Tile * TileCount tall.</summary>
    public static byte[] Atlas()
    {
        var pixels = new byte[Tile * Tile * TileCount * 4];
        Paint(pixels, Surface.Asphalt, AsphaltAt);
        Paint(pixels, Surface.LanePaint, LanePaintAt);
        Paint(pixels, Surface.Slabs, SlabsAt);
        Paint(pixels, Surface.Kerb, KerbAt);
        Paint(pixels, Surface.Facade, FacadeAt);
        Paint(pixels, Surface.ShopFront, ShopFrontAt);
        Paint(pixels, Surface.WindowGrid, WindowGridAt);
        Paint(pixels, Surface.FlatRoof, FlatRoofAt);
        Paint(pixels, Surface.RoofTiles, RoofTilesAt);
        Paint(pixels, Surface.Foliage, FoliageAt);
        Paint(pixels, Surface.Grass, GrassAt);
        Paint(pixels, Surface.Livery, LiveryAt);
        Paint(pixels, Surface.BusGlass, BusGlassAt);
        Paint(pixels, Surface.Plate, PlateAt);
        Paint(pixels, Surface.BusDoor, BusDoorAt);
        // The spare tiles stay neutral.
        for (var t = (int)Surface.BusDoor + 1; t < TileCount; t++) Paint(pixels, (Surface)t, (_, _) => (1, 1, 1, 0));
        return pixels;
    }

    private delegate (float R, float G, float B, float Water) Texel(int x, int y);

    private static void Paint(byte[] into, Surface tile, Texel at)
    {
        var start = (int)tile * Tile * Tile * 4;
        for (var y = 0; y < Tile; y++)
            for (var x = 0; x < Tile; x++)
            {
                var (r, g, b, water) = at(x, y);
                var i = start + (y * Tile + x) * 4;
                into[i] = Byte(r * 0.5f);
                into[i + 1] = Byte(g * 0.5f);
                into[i + 2] = Byte(b * 0.5f);
                into[i + 3] = Byte(water);
            }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static (float, float, float, float) Grey(float v, float water = 0) => (v, v, v, water);

    // Asphalt, 8 m a tile: fine grain, a few darker patches of repair, thin cracks; water in the low spots.
    private static (float, float, float, float) AsphaltAt(int x, int y)
    {
        var grain = Hash(x, y, 1) * 0.22f - 0.11f;
        var mottle = Noise(x, y, 16, 2) * 0.16f - 0.08f;
        var v = 1f + grain + mottle;
        if (InBox(x, y, 20, 70, 34, 22) || InBox(x, y, 88, 10, 26, 30)) v *= 0.88f;
        if (OnCrack(x, y)) v *= 0.62f;
        var low = Noise(x + 7, y + 3, 32, 4) * 0.7f + Noise(x, y, 8, 5) * 0.3f;
        var water = Math.Clamp((low - 0.58f) * 6f, 0f, 1f);
        return Grey(v, water);
    }

    // A few thin cracks, each a wavering line across part of the tile.
    private static bool OnCrack(int x, int y)
    {
        for (var k = 0; k < 5; k++)
        {
            var x0 = Hash(k, 0, 6) * Tile;
            var y0 = Hash(k, 1, 6) * Tile;
            var angle = Hash(k, 2, 6) * MathF.PI;
            var length = 24 + Hash(k, 3, 6) * 40;
            var (dx, dy) = (MathF.Cos(angle), MathF.Sin(angle));
            // Wrapped, so a crack running over an edge goes on at the other side.
            var px = Wrapped(x - x0);
            var py = Wrapped(y - y0);
            var along = px * dx + py * dy;
            if (along < 0 || along > length) continue;
            var across = -px * dy + py * dx + (Noise(x, y, 8, 7 + k) - 0.5f) * 4f;
            if (MathF.Abs(across) < 0.7f) return true;
        }
        return false;
    }

    private static float Wrapped(float d) => d < -Tile / 2 ? d + Tile : d > Tile / 2 ? d - Tile : d;

    // Road paint worn through to the asphalt in fine specks, and in patches where the wheels run.
    private static (float, float, float, float) LanePaintAt(int x, int y)
    {
        var wear = Noise(x, y, 16, 11) * 0.55f + Hash(x / 2, y / 2, 12) * 0.45f;
        var worn = wear > 0.7f ? 0.5f : 1f - Hash(x, y, 13) * 0.1f;
        return Grey(worn);
    }

    // Square slabs, four to a tile (60 cm), with dark joints and each slab a shade of its own.
    private static (float, float, float, float) SlabsAt(int x, int y)
    {
        const int slab = Tile / 4;
        var joint = x % slab < 2 || y % slab < 2;
        if (joint) return Grey(0.62f);
        var shade = 0.92f + Hash(x / slab, y / slab, 21) * 0.16f;
        return Grey(shade + Hash(x, y, 22) * 0.1f - 0.05f);
    }

    // Kerb stones, a metre long, with a darker gutter line at their foot.
    private static (float, float, float, float) KerbAt(int x, int y)
    {
        const int stone = Tile / 2;
        if (x % stone < 2) return Grey(0.6f);
        var v = 1.02f + Hash(x / stone, 0, 31) * 0.1f + Hash(x, y, 32) * 0.12f - 0.06f;
        if (y < 6) v *= 0.7f;
        return Grey(v);
    }

    // Plaster over a 4 m bay and a 3.2 m storey: a sill under the window band, a floor line, faint staining.
    private static (float, float, float, float) FacadeAt(int x, int y)
    {
        var v = 1f + Hash(x, y, 41) * 0.08f - 0.04f + Noise(x, y, 16, 42) * 0.08f - 0.04f;
        if (y >= Tile - 4) v = 1.18f;
        else if (y >= Tile - 6) v = 0.7f;
        if (y is >= 76 and < 80) v *= 0.86f;
        // Rain streaks below each sill.
        v -= Noise(x, 0, 4, 43) * 0.08f * (y / (float)Tile);
        return Grey(v);
    }

    // A shop front per 4 m bay: stall riser, big dark window with a sheen, a door at one side, a sign band on top.
    private static (float, float, float, float) ShopFrontAt(int x, int y)
    {
        if (y >= 104) return y >= 124 || y < 106 ? Grey(0.7f) : (1.35f, 1.3f, 1.2f, 0);
        if (x < 6 || x >= Tile - 6) return Grey(1.0f);
        if (x >= 92 && x < 118)
        {
            if (y < 100 && x is > 94 and < 116) return (0.32f, 0.26f, 0.22f, 0);
            return Grey(0.55f);
        }
        if (y < 22) return Grey(0.78f);
        if (y < 26 || y >= 100 || x is < 10 or >= 88) return Grey(0.5f);
        var sheen = 0.14f + 0.12f * Smooth((x + y * 0.6f) % 64 / 64f);
        return (sheen, sheen * 1.2f, sheen * 1.45f, 0);
    }

    // Window band: frames every 1.35 m, a transom, glass brighter towards its top. The band fills the lower
    // 0.4375 of the storey (1.4 m of 3.2 m); above it is the wall behind.
    private static (float, float, float, float) WindowGridAt(int x, int y)
    {
        const int band = 56;
        if (y >= band) return Grey(1f);
        var frame = x % (Tile / 3) < 3 || y < 3 || y >= band - 3 || y is >= 38 and < 40;
        if (frame) return Grey(2f);
        var glass = 0.85f + 0.35f * (y / (float)band) + 0.1f * Noise(x, y, 32, 51);
        return Grey(glass);
    }

    // A tarred flat roof: sheets with seams, gravel speckle.
    private static (float, float, float, float) FlatRoofAt(int x, int y)
    {
        var v = 0.75f + Hash(x, y, 61) * 0.25f + Noise(x, y, 16, 62) * 0.1f;
        if (y % 32 < 2) v *= 0.75f;
        return Grey(v);
    }

    // Clay tiles in rows, each row shadowed at its lower edge.
    private static (float, float, float, float) RoofTilesAt(int x, int y)
    {
        const int row = 16;
        var offset = y / row % 2 * 8;
        var v = 0.85f + 0.3f * ((y % row) / (float)row);
        if ((x + offset) % 16 < 1) v *= 0.7f;
        v += Hash((x + offset) / 16, y / row, 71) * 0.16f - 0.08f;
        return (v, v * 0.96f, v * 0.92f, 0);
    }

    // Leaves: clumps of light and shade, gaps dark between them.
    private static (float, float, float, float) FoliageAt(int x, int y)
    {
        var clumps = Noise(x, y, 16, 81) * 0.6f + Noise(x, y, 8, 82) * 0.4f;
        var v = 0.55f + clumps * 0.9f + Hash(x, y, 83) * 0.15f;
        return (v * 0.96f, v, v * 0.9f, 0);
    }

    private static (float, float, float, float) GrassAt(int x, int y)
    {
        var v = 0.85f + Hash(x, y, 91) * 0.25f + Noise(x, y, 32, 92) * 0.2f - 0.1f;
        return (v, v * 1.02f, v * 0.95f, 0);
    }

    // The bus's panels, 2 m apart, a seam at the waist, a row of rivets, road dirt low down.
    private static (float, float, float, float) LiveryAt(int x, int y)
    {
        var v = 1.04f + Noise(x, y, 16, 101) * 0.04f;
        if (x % 64 < 1) v *= 0.75f;
        if (y is 30 or 31) v *= 0.72f;
        if (y == 34 && x % 8 == 0) v *= 0.8f;
        if (y < 14) v *= 0.78f + y / 14f * 0.22f;
        return Grey(v);
    }

    // Tinted bus glass catching the sky in slanting bands.
    private static (float, float, float, float) BusGlassAt(int x, int y)
    {
        var band = Smooth(((x + y * 1.5f) % 96) / 96f);
        var v = 0.85f + 0.35f * band + 0.3f * (y / (float)Tile);
        return Grey(v);
    }

    // A number plate: black letters on the plate's own colour, framed. The plate fills the middle of the tile.
    private static (float, float, float, float) PlateAt(int x, int y)
    {
        if (x < 4 || x >= Tile - 4 || y < 4 || y >= Tile - 4) return Grey(0.3f);
        const string text = "KB 622";
        // The plate is about four times as wide as tall and the tile is stretched over it: letters tall in the tile.
        const int glyphW = 3, glyphH = 5, scaleX = 4, scaleY = 16, gap = 1;
        var cellW = (glyphW + gap) * scaleX;
        var left = (Tile - text.Length * cellW + gap * scaleX) / 2;
        var bottom = (Tile - glyphH * scaleY) / 2;
        var gx = (x - left) / scaleX;
        var gy = (y - bottom) / scaleY;
        if (x >= left && y >= bottom && gy < glyphH && gx < text.Length * (glyphW + gap))
        {
            var ch = text[gx / (glyphW + gap)];
            var col = gx % (glyphW + gap);
            if (col < glyphW && Glyph(ch, col, glyphH - 1 - gy)) return Grey(0.1f);
        }
        return Grey(1.05f);
    }

    // A folding door's two leaves: rubber seals round them and down the middle, a kick plate at the foot.
    private static (float, float, float, float) BusDoorAt(int x, int y)
    {
        if (x < 4 || x >= Tile - 4 || y >= Tile - 4 || x is >= 62 and < 66) return Grey(0.25f);
        if (y < 16) return Grey(0.8f);
        return Grey(1.05f + Noise(x, y, 16, 111) * 0.05f);
    }

    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['K'] = "101101110101101",
        ['B'] = "110101110101110",
        ['6'] = "011100110101010",
        ['2'] = "110001010100111",
        [' '] = "000000000000000",
    };

    /// <summary>A pixel of a 3 by 5 letter, row 0 at the top.</summary>
    private static bool Glyph(char c, int col, int row) => Glyphs.TryGetValue(c, out var g) && g[row * 3 + col] == '1';

    private static bool InBox(int x, int y, int x0, int y0, int w, int h) => x >= x0 && x < x0 + w && y >= y0 && y < y0 + h;

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>0..1 from a lattice point: the same integers always give the same value.</summary>
    internal static float Hash(int x, int y, int salt)
    {
        var h = (uint)(x * 374761393) + (uint)(y * 668265263) + (uint)(salt * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xffffff) / (float)0x1000000;
    }

    /// <summary>Smooth value noise over lattice cells of <paramref name="cell"/> pixels, wrapping at the tile's edge.</summary>
    internal static float Noise(int x, int y, int cell, int salt)
    {
        var n = Tile / cell;
        var fx = x / (float)cell;
        var fy = y / (float)cell;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = Smooth(fx - x0);
        var ty = Smooth(fy - y0);
        float At(int i, int j) => Hash(((i % n) + n) % n, ((j % n) + n) % n, salt);
        var a = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
        var b = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }
}
