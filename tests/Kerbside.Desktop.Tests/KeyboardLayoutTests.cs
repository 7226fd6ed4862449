using Kerbside.Desktop.Input;
using Kerbside.Platform.Input;

namespace Kerbside.Desktop.Tests;

/// <summary>Key captions in the player's layout: bindings are positions, labels are what the layout prints there.</summary>
public sealed class KeyboardLayoutTests
{
    [Theory]
    [InlineData(0x77ul, "W")]
    [InlineData(0x3bul, ";")]
    [InlineData(0xe9ul, "\u00c9")]
    [InlineData(0x1000446ul, "\u0426")]
    [InlineData(0xfe51ul, null)]
    [InlineData(0xff0dul, null)]
    [InlineData(0ul, null)]
    public void A_symbol_reads_as_its_character_in_capitals_and_dead_or_control_keys_as_nothing(ulong keysym, string? label) =>
        Assert.Equal(label, KeyboardLayout.LabelOf(keysym));

    [Fact]
    public void An_azerty_player_sees_z_where_a_qwerty_player_sees_w()
    {
        // The French layout on the positions that differ from the US one, and one position it leaves unmapped.
        var azerty = new Dictionary<string, ulong> { ["AD01"] = 'a', ["AD02"] = 'z', ["AC01"] = 'q', ["AB01"] = 'w', ["AC10"] = 'm', ["AB07"] = ',' };
        var layout = KeyboardLayout.From(p => azerty.TryGetValue(p, out var s) ? s : null);
        var bindings = new InputBindings { LayoutLabel = layout.Label };

        Assert.Equal("Z", bindings.Label(Key.W));
        Assert.Equal("A", bindings.Label(Key.Q));
        Assert.Equal("M", bindings.Label(Key.Semicolon));
        Assert.Equal(",", bindings.Label(Key.M));
        // Where the layout says nothing, and keys without a printed character, keep their names.
        Assert.Equal("E", bindings.Label(Key.E));
        Assert.Equal("Space", bindings.Label(Key.Space));
        Assert.StartsWith("Z", bindings.Caption(InputAction.Gas), StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_x_server_names_its_layout_for_every_position()
    {
        var layout = KeyboardLayout.TryRead();
        Assert.NotNull(layout);
        // The virtual server runs the US layout.
        Assert.Equal("W", layout!.Label(Key.W));
        Assert.Equal(";", layout.Label(Key.Semicolon));
        Assert.Equal("1", layout.Label(Key.D1));
    }
}
