using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Platform.App;
using Kerbside.Platform.Ui;
using Raylib_cs;

namespace Kerbside.Desktop.Ui;

// Texts: laid out into lines, wrapped to their width, and kept until the text, font or width changes.
public sealed partial class UiRenderer
{
    private readonly List<string> _lines = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextLayout> _layouts = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextFitting> _fits = new();
    private const float Spacing = 0f;

    private unsafe void DrawText(Text t, UiRect rect, Rgba tint)
    {
        if (string.IsNullOrEmpty(t.Value) || tint.A <= 0.001f) return;
        var r = Px(rect);
        var font = _fonts.Get(t.FontSize * _scale * rect.ContentScale, t.Bold);
        var share = FitOf(t, font, r);
        if (share < 1) font = _fonts.Get(font.BaseSize * share, t.Bold);
        var layout = LayoutOf(t, font, r.Width);
        var size = (float)font.BaseSize;
        var lineHeight = size * 1.15f;
        var total = lineHeight * layout.Lines.Count;
        var y = r.Y + (r.Height - total) / 2 + (lineHeight - size) / 2;
        var color = GpuMeshes.ToColor(tint);
        foreach (var line in layout.Lines)
        {
            var x = t.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - line.Width,
                _ => r.X + (r.Width - line.Width) / 2,
            };
            fixed (byte* text = line.Utf8)
                Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// A text's lines, measured and kept as the bytes raylib draws from, remade only when the text, its font or
    /// (for wrapped text) its width changes: most of the HUD's texts stay the same for many frames.
    /// </summary>
    internal TextLayout LayoutOf(Text t, Font font, float width)
    {
        var layout = _layouts.GetOrCreateValue(t);
        var wrapWidth = t.Wrap ? width : -1;
        if (layout.Value == t.Value && layout.FontSize == font.BaseSize && layout.Font == font.Texture.Id && layout.WrapWidth == wrapWidth) return layout;
        layout.Value = t.Value;
        layout.FontSize = font.BaseSize;
        layout.Font = font.Texture.Id;
        layout.WrapWidth = wrapWidth;
        if (t.Value.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            OneLine(layout, t.Value, font);
            if (!t.Wrap || layout.Lines[0].Width <= width) return layout;
        }
        layout.Lines.Clear();
        _lines.Clear();
        foreach (var para in t.Value.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            if (!t.Wrap) { _lines.Add(para); continue; }
            Wrap(para, font, font.BaseSize, Spacing, width, _lines);
        }
        foreach (var line in _lines)
        {
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
            System.Text.Encoding.UTF8.GetBytes(line, bytes);
            layout.Lines.Add(new TextLine(bytes, Raylib.MeasureTextEx(font, line, font.BaseSize, Spacing).X));
        }
        return layout;
    }

    // Most texts that change while playing are one line (a clock, a distance, a count): laid out into the bytes
    // the line had before where they fit, so a text that changes every second allocates nothing.
    private static unsafe void OneLine(TextLayout layout, string text, Font font)
    {
        var count = System.Text.Encoding.UTF8.GetByteCount(text);
        var bytes = layout.Lines.Count > 0 && layout.Lines[0].Utf8.Length > count ? layout.Lines[0].Utf8 : new byte[count + 16];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        bytes[count] = 0;
        float width;
        fixed (byte* p = bytes) width = Raylib.MeasureTextEx(font, (sbyte*)p, font.BaseSize, Spacing).X;
        layout.Lines.Clear();
        layout.Lines.Add(new TextLine(bytes, width));
    }

    // The share of its font a text is drawn at to stay in its box, found again only when the text, font or box changes.
    private float FitOf(Text t, Font font, Rectangle r)
    {
        var fit = _fits.GetOrCreateValue(t);
        if (fit.Value == t.Value && fit.FontSize == font.BaseSize && fit.Font == font.Texture.Id && fit.Width == r.Width && fit.Height == r.Height && fit.Wrap == t.Wrap)
            return fit.Share;
        fit.Value = t.Value;
        fit.FontSize = font.BaseSize;
        fit.Font = font.Texture.Id;
        fit.Width = r.Width;
        fit.Height = r.Height;
        fit.Wrap = t.Wrap;
        fit.Share = MeasureFit(t, font, r);
        return fit.Share;
    }

    // Apart from FitOf: a lambda that captures the font makes its closure on entry to the method that holds it, so
    // in FitOf every text would allocate one every frame, found or not.
    private static float MeasureFit(Text t, Font font, Rectangle r) =>
        TextFit.Share(t.Value, t.Wrap, font.BaseSize, r.Width, r.Height, line => Raylib.MeasureTextEx(font, line, font.BaseSize, Spacing).X);

    private sealed class TextFitting
    {
        public string? Value;
        public int FontSize;
        public uint Font;
        public float Width;
        public float Height;
        public bool Wrap;
        public float Share = 1;
    }

    internal readonly record struct TextLine(byte[] Utf8, float Width);

    internal sealed class TextLayout
    {
        public string? Value;
        public int FontSize;
        public uint Font;
        public float WrapWidth;
        public readonly List<TextLine> Lines = new();
    }

    /// <summary>
    /// Greedy word wrap: words join the line until the next would pass the width, then that word
    /// opens a new line. If "aa bb" fits but "aa bb cc" does not, the result is "aa bb" and "cc".
    /// </summary>
    private static void Wrap(string text, Font font, float size, float spacing, float width, List<string> into)
    {
        if (Raylib.MeasureTextEx(font, text, size, spacing).X <= width)
        {
            into.Add(text);
            return;
        }
        var words = text.Split(' ');
        var line = "";
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // The length check keeps a single word wider than the limit from adding an empty line
            // first; such a word is not split and overflows.
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
            {
                into.Add(line);
                line = word;
            }
            else line = candidate;
        }
        // The loop adds a line only when a later word pushes it out, so the last one is added
        // here.
        into.Add(line);
    }
}
