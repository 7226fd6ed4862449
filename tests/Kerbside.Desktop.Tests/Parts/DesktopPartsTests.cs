/*
 * Tests small parts of the desktop program that need no window: the input mapping tables, the
 * frame time figures, the view frustum and the foreground state. Each test builds what it needs,
 * and only the focus test starts an engine, through a headless host.
 */
using System.Numerics;
using Kerbside.Desktop.Bench;
using Kerbside.Desktop.Input;
using Kerbside.Desktop.Rendering;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;

namespace Kerbside.Desktop.Tests.Parts;

public class DesktopPartsTests
{
    [Fact]
    public void Every_engine_key_has_one_keyboard_key()
    {
        var mapped = DeviceMap.Keys.Select(k => k.Key).ToList();
        var wanted = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        // Comparing sorted lists finds a missing key and also one mapped twice; the next line
        // makes sure no two engine keys share a Raylib key.
        Assert.Equal(wanted.Order(), mapped.Order());
        Assert.Equal(mapped.Count, DeviceMap.Keys.Select(k => k.Raylib).Distinct().Count());
        Assert.Equal(Enum.GetValues<GamepadButton>().Order(), DeviceMap.Buttons.Select(b => b.Button).Order());
        Assert.Equal(Enum.GetValues<GamepadAxis>().Order(), DeviceMap.Axes.Select(a => a.Axis).Order());
    }

    /// <summary>
    /// The trigger rows follow (raw + 1) / 2, so -1 gives 0 and 0 gives 0.5. Stick values are kept
    /// as they are, but 3 has to be limited to 1.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftTrigger, -1f, 0f)]
    [InlineData(GamepadAxis.LeftTrigger, 0f, 0.5f)]
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f)]
    [InlineData(GamepadAxis.LeftX, -1f, -1f)]
    [InlineData(GamepadAxis.RightY, 0.25f, 0.25f)]
    [InlineData(GamepadAxis.LeftY, 3f, 1f)]
    public void Triggers_rest_at_zero_and_sticks_pass_through(GamepadAxis axis, float raw, float expected)
    {
        Assert.Equal(expected, DeviceMap.AxisValue(axis, raw), 4);
    }

    /// <summary>
    /// The median of an even count is the lower middle sample, so 1, 2, 3, 4 gives 2 and not 2.5.
    /// In the last row one slow frame in ten sets the 99th percentile to 10, while the mean is 19 /
    /// 10 = 1.9.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 2, 4, 2.5)]
    [InlineData(new double[] { 10, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 1, 10, 1.9)]
    public void Frame_figures(double[] samples, double median, double p99, double mean)
    {
        var s = new FrameStats();
        foreach (var v in samples) s.Add(v);
        Assert.Equal(median, s.Median, 6);
        Assert.Equal(p99, s.Percentile(99), 6);
        Assert.Equal(mean, s.Mean, 6);
    }

    /// <summary>
    /// The 60 degrees are vertical: 10 m ahead the view reaches about 5.8 m up but 10.3 m sideways
    /// at 16:9, so x = 6.5 is visible only if the width is accounted for. The rows at -700 and -0.1
    /// lie beyond the far and near planes, even with the 0.05 m radius.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -10, true)]
    [InlineData(0, 0, 10, false)]
    [InlineData(100, 0, -10, false)]
    [InlineData(0, 0, -700, false)]
    [InlineData(0, 0, -0.1f, false)]
    [InlineData(6.5f, 0, -10, true)]
    public void The_view_frustum_keeps_only_what_the_camera_sees(float x, float y, float z, bool visible)
    {
        // A camera at the origin looking down -Z with a 60 degree field of view, 0.3 to 600 m.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(60 * Maths.Deg2Rad, 16f / 9f, 0.3f, 600f);
        var f = new Frustum(view * proj);
        Assert.Equal(visible, f.Intersects(new Vector3(x, y, z), 0.05f));
    }

    [Fact]
    public void Focus_changes_reach_the_game_once_per_change()
    {
        using var host = new HeadlessHost();
        var seen = new List<bool>();
        host.Engine.App.FocusChanged += seen.Add;

        // The app starts in the foreground, so the first call is a change and the second, which
        // repeats it, must raise nothing.
        host.Engine.App.SetForeground(false);
        host.Engine.App.SetForeground(false);
        host.Engine.App.SetForeground(true);

        Assert.Equal([false, true], seen);
        Assert.True(host.Engine.App.InForeground);
    }
}
