/*
 * Checks how controller mappings are found and filtered, and how raw Linux input events become
 * button presses. The parsing tests need no device or window: text goes straight into
 * GamepadMappings, and hand-built event bytes go into PadButtonTaps. The last class starts the
 * program in a window and reads its output to see that both mapping sources are loaded.
 */
using Kerbside.Desktop.Input;
using Kerbside.Platform.Input;

namespace Kerbside.Desktop.Tests;

public class GamepadTests
{
    private const string Guid = "030000005e0400008e02000010010000";
    private const string Mapping = Guid + ",Test Pad,a:b0,b:b1,x:b2,y:b3,platform:Linux,";

    [Fact]
    public void Mapping_text_keeps_only_lines_that_can_be_mappings()
    {
        // Only the first mapping survives, trimmed of its spaces and carriage return. The others
        // each break one rule: a comment, a line without fields, an id that is too short, too few
        // fields, an id of the right length with non-hex letters, and a NUL character.
        var text = $"# a comment\n\n  {Mapping}  \r\nnot a mapping\nshortguid,Pad,a:b0\n{Guid},only two\n{Guid.Replace('0', 'g')},Pad,a:b0\n{Guid},\0Nul,a:b0,\n";

        Assert.Equal([Mapping], GamepadMappings.Lines(text));
    }

    [Theory]
    [InlineData("/x/config", "/h", "/x/config/kerbside")]
    [InlineData("relative", "/h", "/h/.config/kerbside")]
    [InlineData(null, "/h", "/h/.config/kerbside")]
    public void The_config_folder_follows_xdg(string? xdg, string home, string expected)
    {
        // A relative XDG_CONFIG_HOME is treated like a missing one, and both fall back to .config
        // under HOME.
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, GamepadMappings.ConfigDirectory(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// Lays out one 24-byte event: type at byte 16, code at 18, value at 20, in the machine's byte
    /// order. The first sixteen bytes, the timestamp in 64-bit Linux, stay zero.
    /// </summary>
    private static byte[] Event(ushort type, ushort code, int value)
    {
        var e = new byte[24];
        BitConverter.GetBytes(type).CopyTo(e, 16);
        BitConverter.GetBytes(code).CopyTo(e, 18);
        BitConverter.GetBytes(value).CopyTo(e, 20);
        return e;
    }

    private static readonly byte[] Sync = Event(0, 0, 0);

    /// <summary>
    /// Type 0x01 rows are keys and type 0x03 rows are axes. On an axis the sign of the value picks
    /// the direction, so one code serves two buttons.
    /// </summary>
    public static TheoryData<ushort, ushort, int, GamepadButton> Presses => new()
    {
        { 0x01, 0x130, 1, GamepadButton.South },
        { 0x01, 0x131, 1, GamepadButton.East },
        { 0x01, 0x13b, 1, GamepadButton.Start },
        { 0x01, 0x13a, 1, GamepadButton.Back },
        { 0x03, 0x10, -1, GamepadButton.DpadLeft },
        { 0x03, 0x10, 1, GamepadButton.DpadRight },
        { 0x03, 0x11, -1, GamepadButton.DpadUp },
        { 0x03, 0x11, 1, GamepadButton.DpadDown },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_and_release_in_one_batch_is_one_press(ushort type, ushort code, int down, GamepadButton button)
    {
        using var taps = new PadButtonTaps();
        // Both changes arrive in a single read, after which the button is already up again. The
        // tap must still be reported, and only once.
        byte[] batch = [.. Event(type, code, down), .. Sync, .. Event(type, code, 0), .. Sync];

        taps.Feed(batch);

        Assert.Equal([button], taps.Pressed);
    }

    [Fact]
    public void An_event_cut_across_two_reads_still_counts_and_releases_and_repeats_do_not()
    {
        using var taps = new PadButtonTaps();
        // Three events make 72 bytes: a release (0), a repeat (2) and a press (1). Cutting at 60
        // delivers the first two whole plus 12 bytes of the third, which must be kept until the
        // other 12 arrive.
        byte[] batch = [.. Event(0x01, 0x130, 0), .. Event(0x01, 0x133, 2), .. Event(0x01, 0x134, 1)];

        taps.Feed(batch.AsSpan(0, 60));
        Assert.Empty(taps.Pressed);
        taps.Feed(batch.AsSpan(60));

        Assert.Equal([GamepadButton.West], taps.Pressed);
    }
}

/// <summary>
/// xUnit does not run test classes of the same collection in parallel, so this one never opens its
/// window alongside others in "Window".
/// </summary>
[Collection("Window")]
public class GamepadMappingWindowTests
{
    [WindowFact]
    public void Mappings_from_the_variable_and_the_config_folder_are_loaded_and_named_in_the_log()
    {
        var config = ProgramRunner.TempDir();
        Directory.CreateDirectory(Path.Combine(config, "kerbside"));
        var file = Path.Combine(config, "kerbside", GamepadMappings.FileName);
        File.WriteAllText(file, "# mine\n030000005e0400008e02000010010000,File Pad,a:b0,b:b1,platform:Linux,\n");
        // Pointing XDG_CONFIG_HOME at the temporary folder keeps mappings in the user's own folder
        // out of the counts.
        var env = new Dictionary<string, string?>
        {
            ["XDG_CONFIG_HOME"] = config,
            [GamepadMappings.Variable] = "030000005e040000ea02000001030000,Variable Pad,a:b0,b:b1,platform:Linux,",
        };

        var r = ProgramRunner.RunWith(env, "--data-dir", ProgramRunner.TempDir(), "--scene", Kerbside.Content.Scenes.TestScene.Name, "--frames", "3");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains($"Gamepad mappings: 1 from {GamepadMappings.Variable}.", r.Output);
        Assert.Contains($"Gamepad mappings: 1 from {file}.", r.Output);
    }
}
