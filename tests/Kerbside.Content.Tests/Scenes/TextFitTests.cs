/*
 * Lays out the panels of a running scene in canvas units and compares each visible text with its
 * own box and with the nearest plate above it. Start brings a scene up, Texts collects one Shown
 * per text at a UI scale, Share asks TextFit how far a text must shrink, and Fits measures whether
 * it stays inside at that share. The two tests fed by Scenes gather their failures in a list and
 * assert once at the end, so a single run names every offending text.
 */
using System.Numerics;
using Kerbside.Content.Tests.Kit;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>
/// The texts of every shipped panel, measured in the game's font: each stays inside its button or plate at every UI
/// scale, at the size it was made for, and a longer one (another language) shrinks to fit rather than spill.
/// </summary>
public sealed class TextFitTests
{
    /// <summary>
    /// Rect and Plate are in the same canvas units. Plate is null when no ancestor is a plate, and
    /// the overhang check is then skipped.
    /// </summary>
    private sealed record Shown(string Path, Text Text, UiRect Rect, UiRect? Plate);

    // A 16:9 window has the same canvas at 1280x720 and 1920x1080: one layout in canvas units stands for both.
    public static TheoryData<string, float> Scenes()
    {
        var data = new TheoryData<string, float>();
        foreach (var scene in new[] { "menu", "level", "driving" })
            foreach (var scale in new[] { 0.75f, 1f, 1.5f })
                data.Add(scene, scale);
        return data;
    }

    /// <summary>
    /// The caller disposes owner rather than the host: in the driving case the host belongs to a
    /// LevelRun, which is disposed as a whole. A name other than menu or level ends up driving.
    /// </summary>
    private static HeadlessHost Start(string scene, out IDisposable owner)
    {
        switch (scene)
        {
            case "menu":
                var menu = ShippedPanels.Menu();
                owner = menu;
                return menu;
            case "level":
                var level = ShippedPanels.Level();
                owner = level;
                return level;
            default:
                var run = new LevelRun(0);
                run.Brief();
                run.Host.Step(5);
                owner = run;
                return run.Host;
        }
    }

    private static List<Shown> Texts(HeadlessHost host, float scale)
    {
        var size = ShippedPanels.CanvasAt(scale);
        // Keyed by the Text itself, so one reached through two panels counts once, with the first
        // box found.
        var found = new Dictionary<Text, Shown>();
        foreach (var panel in ShippedPanels.Of(host))
        {
            var plates = new Dictionary<SceneObject, UiRect>();
            ShippedPanels.Visit(panel, size, (o, rect) =>
            {
                // Plates are noted on the way down, so Visit has to reach a parent before its
                // children for the lookup below to find it. An object's own image is no plate for
                // its own text, as the search starts at the parent.
                if (o.GetComponent<RectTransform>() != null && (o.GetComponent<Image>() != null || o.GetComponent<Button>() != null || o.GetComponent<HoldButton>() != null))
                    plates[o] = rect;
                if (o.GetComponent<Text>() is not { Enabled: true } t || t.Value.Trim().Length == 0) return;
                UiRect? plate = null;
                for (var p = o.Parent; p != null && plate == null; p = p.Parent)
                    if (plates.TryGetValue(p, out var r)) plate = r;
                found.TryAdd(t, new Shown(o.Path, t, rect, plate));
            });
        }
        return found.Values.ToList();
    }

    /// <summary>
    /// ContentScale brings the font size into the units of the box. Lines are measured at full
    /// size, and the result is the factor to draw them at, 1 meaning no shrinking.
    /// </summary>
    private static float Share(Text t, string value, UiRect rect)
    {
        var size = t.FontSize * rect.ContentScale;
        var font = FontMetrics.For(t.Bold);
        return TextFit.Share(value, t.Wrap, size, rect.Width, rect.Height, line => font.Width(line, size));
    }

    private static bool Fits(Text t, string value, UiRect rect, float share)
    {
        var size = t.FontSize * rect.ContentScale;
        var font = FontMetrics.For(t.Bold);
        var lines = value.Split('\n');
        if (t.Wrap) return TextFit.WrappedFits(lines, share, size, rect.Width, rect.Height, line => font.Width(line, size));
        // Without wrapping, the widest line sets the width, and the height is one font size plus a
        // LineHeight for each further line: a single line at size 30 and share 1 needs 30 units.
        // The half unit forgives rounding.
        return lines.Max(l => font.Width(l, size * share)) <= rect.Width + 0.5f && size * share * (1 + (lines.Length - 1) * TextFit.LineHeight) <= rect.Height + 0.5f;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_text_stays_inside_its_button_or_plate_at_the_size_it_was_made_for(string scene, float scale)
    {
        var host = Start(scene, out var owner);
        using var _ = owner;
        var wrong = new List<string>();
        var all = Texts(host, scale);
        // Guards against an empty pass: with few texts found, the loop would have little to object
        // to.
        Assert.True(all.Count > 100, $"only {all.Count} texts found");
        foreach (var s in all)
        {
            if (s.Plate is { } p && (s.Rect.X < p.X - 2 || s.Rect.Y < p.Y - 2 || s.Rect.X + s.Rect.Width > p.X + p.Width + 2 || s.Rect.Y + s.Rect.Height > p.Y + p.Height + 2))
                wrong.Add($"{s.Path}: box {s.Rect} leaves its plate {p}");
            var share = Share(s.Text, s.Text.Value, s.Rect);
            if (share < 0.8f) wrong.Add($"{s.Path}: \"{s.Text.Value}\" only fits at {share:P0} of its size in {s.Rect}");
        }
        Assert.True(wrong.Count == 0, $"{scene} at {scale * 100} %:\n" + string.Join("\n", wrong));
    }

    // Another language's words run about 40 % longer than English ones.
    private static string Longer(string text) =>
        string.Join('\n', text.Split('\n').Select(line => string.Join(' ', line.Split(' ').Select(w => w.Length == 0 ? w : w + w[..(int)MathF.Ceiling(w.Length * 0.4f)]))));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_longer_text_in_every_label_shrinks_to_fit_its_box(string scene, float scale)
    {
        var host = Start(scene, out var owner);
        using var _ = owner;
        var spilled = new List<string>();
        foreach (var s in Texts(host, scale))
        {
            // Each word repeats its own first letters, rounded up: GOAL gains ceil(4 * 0.4) = 2
            // and becomes GOALGO. The spaces stay, so a wrapped text keeps its places to break.
            var longer = Longer(s.Text.Value);
            var share = Share(s.Text, longer, s.Rect);
            if (!Fits(s.Text, longer, s.Rect, share)) spilled.Add($"{s.Path}: \"{longer}\" does not fit {s.Rect} even at {share:P0}");
        }
        Assert.True(spilled.Count == 0, $"{scene} at {scale * 100} %:\n" + string.Join("\n", spilled));
    }

    /// <summary>
    /// A least of 1 demands a share of exactly 1, so the text must not shrink; a lower one also
    /// caps the share at 0.99, so it must.
    /// </summary>
    [Theory]
    [InlineData(false, "GOAL", 100f, 40f, 1f)]
    [InlineData(false, "LONGER CAPTION", 200f, 40f, 0.5f)]
    [InlineData(false, "TWO\nLINES", 400f, 40f, 0.5f)]
    [InlineData(true, "words that wrap onto a second line", 300f, 130f, 1f)]
    [InlineData(true, "words that need a smaller size to wrap into the box", 300f, 90f, 0.5f)]
    public void The_fit_shrinks_only_what_does_not_fit(bool wrap, string text, float width, float height, float least)
    {
        var t = new Text { Value = text, FontSize = 30, Wrap = wrap, Bold = true };
        var rect = new UiRect(0, 0, width, height);
        var share = Share(t, text, rect);
        Assert.InRange(share, least, least == 1 ? 1 : 0.99f);
        Assert.True(Fits(t, text, rect, share), $"\"{text}\" at {share:P0}");
        // The share must be close to the largest that fits: one about 11 % bigger has to spill, so
        // 0.6 is tried again at 0.67. At MinShare the floor may have set the size instead of the
        // box, so nothing is asked there.
        if (share < 1 && share > TextFit.MinShare) Assert.False(Fits(t, text, rect, MathF.Min(1, share / 0.9f)), "no bigger size would have fitted");
    }

    [Fact]
    public void A_text_shrinks_no_further_than_it_reads()
    {
        var t = new Text { Value = "A MUCH LONGER CAPTION THAN ITS BOX", FontSize = 30, Bold = true, Wrap = false };
        Assert.Equal(TextFit.MinShare, Share(t, t.Value, new UiRect(0, 0, 100, 40)));
        t.Wrap = true;
        Assert.Equal(TextFit.MinShare, Share(t, t.Value, new UiRect(0, 0, 100, 40)));
    }

    /// <summary>
    /// At 1280x720 and 75 % a canvas unit is 0.667 * 0.75 = 0.5 pixel, so 9 pixels ask for a text
    /// of 18 units. At 3840x2160 and 150 % it is 3 pixels, so 36 pixels ask for only 12 units.
    /// </summary>
    [Theory]
    // window, UI scale, the smallest text in pixels, the gas pedal's share of the window's height
    [InlineData(1280, 720, 0.75f, 9f, 0.2f)]
    [InlineData(1280, 720, 1f, 12f, 0.25f)]
    [InlineData(1920, 1080, 1f, 18f, 0.25f)]
    [InlineData(3840, 2160, 1f, 36f, 0.25f)]
    [InlineData(3840, 2160, 1.5f, 36f, 0.25f)]
    public void The_driving_HUD_grows_with_the_window_up_to_4K(int width, int height, float scale, float leastText, float gasShare)
    {
        using var run = new LevelRun(0);
        run.Brief();
        run.Host.Step(5);
        // Window pixels per canvas unit, as the renderer draws the canvas.
        var pixels = MathF.Min(width / 1920f, height / 1080f) * scale;
        var hud = Texts(run.Host, scale).Where(s => s.Path.StartsWith("HUD/", StringComparison.Ordinal)).ToList();
        var smallest = hud.MinBy(s => s.Text.FontSize * s.Rect.ContentScale)!;
        var px = smallest.Text.FontSize * smallest.Rect.ContentScale * pixels;
        Assert.True(px >= leastText, $"{smallest.Path} is drawn at {px:F1} px at {width}x{height}, {scale * 100} %");
        var gas = ShippedPanels.RectOf(run.Game.GasButton!, ShippedPanels.CanvasAt(scale));
        Assert.True(gas.Height * pixels >= gasShare * height, $"the gas pedal is {gas.Height * pixels:F0} px tall of {height}");
    }
}
