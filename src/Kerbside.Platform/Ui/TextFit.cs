namespace Kerbside.Platform.Ui;

/// <summary>
/// How small a text is drawn so its lines stay inside its rectangle: a longer caption than the one a widget was
/// sized for (another language, a renamed key) shrinks instead of spilling over its button or plate.
/// </summary>
public static class TextFit
{
    /// <summary>Lines are this many font sizes apart, as the renderer spaces them.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>The least share of its font a text shrinks to: below it, it would no longer read.</summary>
    public const float MinShare = 0.5f;

    /// <summary>
    /// The share of its font size (1 or less) at which the text fits a box, both in the same units. The measure
    /// gives a line's width at the text's own size; widths are taken to scale with the size.
    /// </summary>
    public static float Share(string text, bool wrap, float fontSize, float width, float height, Func<string, float> measure)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || width <= 0 || height <= 0) return 1;
        var paragraphs = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        if (!wrap)
        {
            var widest = 0f;
            foreach (var p in paragraphs) widest = MathF.Max(widest, measure(p));
            var k = MathF.Min(1, height / Height(paragraphs.Length, fontSize));
            if (widest > 0) k = MathF.Min(k, width / widest);
            return MathF.Max(MinShare, k);
        }
        // Wrapped text: smaller sizes hold more words a line, so step down until the lines fit the height too.
        for (var k = 1f; k > MinShare; k *= 0.92f)
            if (WrappedFits(paragraphs, k, fontSize, width, height, measure)) return k;
        return MinShare;
    }

    /// <summary>Whether the text fits at a share, and the lines it breaks into there, at the text's own size.</summary>
    public static bool WrappedFits(string[] paragraphs, float share, float fontSize, float width, float height, Func<string, float> measure)
    {
        // Measured at the text's own size: the box grows as the size shrinks.
        var room = width / share;
        var lines = 0;
        foreach (var para in paragraphs)
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                if (measure(word) > room) return false;
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > room)
                {
                    lines++;
                    line = word;
                }
                else line = candidate;
            }
            lines++;
        }
        return Height(lines, fontSize * share) <= height + 0.5f;
    }

    // The glyphs of the last line end at the font's size: the spacing after it is not drawn.
    private static float Height(int lines, float fontSize) => fontSize * (1 + (lines - 1) * LineHeight);
}
