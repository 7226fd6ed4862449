/*
 * Loads the shipped level and checks that the pause panel can darken the mirrors: its canvas sorts
 * above the HUD's, its image is at least half opaque, and its rectangle holds both mirrors.
 */
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>The pause panel darkens all of the driving view, the mirror views included.</summary>
public sealed class PauseDimTests
{
    [Fact]
    public void The_pause_dimmer_lies_over_both_mirror_views()
    {
        using var host = ShippedPanels.Level();
        var pause = host.FindPath("Panels/PausePanel");
        Assert.True(host.FindPath("Panels").GetComponent<Canvas>()!.SortOrder > host.FindPath("HUD").GetComponent<Canvas>()!.SortOrder);
        Assert.True(pause.GetComponent<Image>()!.Color.A >= 0.5f);

        var size = ShippedPanels.CanvasAt(1f);
        var dim = ShippedPanels.RectOf(pause, size);
        foreach (var mirror in new[] { "HUD/LeftMirror", "HUD/RightMirror" })
        {
            var m = ShippedPanels.RectOf(host.FindPath(mirror), size);
            // All four edges are compared, and touching is allowed; a mirror sticking out on one
            // side would stay bright there.
            Assert.True(m.X >= dim.X && m.Y >= dim.Y && m.X + m.Width <= dim.X + dim.Width && m.Y + m.Height <= dim.Y + dim.Height, $"{mirror} at {m} is outside the dimmer {dim}");
        }
    }
}
