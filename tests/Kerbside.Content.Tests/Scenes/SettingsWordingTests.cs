using Kerbside.Platform.Hosting;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>The menu's and the level's settings panels name the same things the same way.</summary>
public sealed class SettingsWordingTests
{
    private static SortedSet<string> Words(HeadlessHost host, string path)
    {
        var words = new SortedSet<string>(StringComparer.Ordinal);
        host.FindPath(path).Walk(o =>
        {
            // The volume steppers' - and + are the menu's own way of moving a slider by keys.
            if (o.GetComponent<Text>() is { Value: { Length: > 1 } value }) words.Add(value);
        });
        return words;
    }

    [Fact]
    public void Both_settings_panels_use_the_same_words()
    {
        using var menu = ShippedPanels.Menu();
        using var level = ShippedPanels.Level();
        var menuWords = Words(menu, "Canvas/SettingPanel");
        // House ads are chosen in the menu only: a level shows none.
        menuWords.RemoveWhere(w => w.StartsWith("HOUSE ADS", StringComparison.Ordinal));
        Assert.Equal(string.Join(", ", menuWords), string.Join(", ", Words(level, "Panels/SettingPanel")));
    }
}
