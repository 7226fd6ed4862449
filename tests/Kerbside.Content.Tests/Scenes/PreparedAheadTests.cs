/*
 * Builds the same level twice, prepared on the main thread and prepared ahead, and checks that the
 * two scenes match. Level sets up both hosts with the same random seed and preferences, and
 * Fingerprint turns a scene's tree into lines to compare. Heights, lamps and sun direction belong
 * to the environment and not to the tree, so they are compared separately.
 */
using System.Globalization;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>A level whose city was made ahead on a worker (from the menu) is the level made inline.</summary>
public class PreparedAheadTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(14)]
    public void A_level_prepared_ahead_is_built_as_one_prepared_inline(int level)
    {
        using var inline = Level(level, ahead: false);
        using var ahead = Level(level, ahead: true);
        // Level saw this true before loading; false now shows that the load used up the prepared
        // scene.
        Assert.False(ahead.Engine.Scenes.IsPreparedAhead("GamePlay"));
        Assert.Equal(Fingerprint(inline.Scene), Fingerprint(ahead.Scene));
        var (a, b) = (inline.Scene.Environment, ahead.Scene.Environment);
        Assert.Equal((a.Heights!.Min, a.Heights.Width, a.Heights.Depth), (b.Heights!.Min, b.Heights.Width, b.Heights.Depth));
        Assert.True(a.Heights.Heights.AsSpan().SequenceEqual(b.Heights.Heights));
        Assert.Equal(a.Lamps, b.Lamps);
        Assert.Equal(a.SunDirection, b.SunDirection);
    }

    private static HeadlessHost Level(int level, bool ahead)
    {
        var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = !ahead });
        GameScenes.Register(host.Engine);
        // Set before PrepareAhead, so that preparing and loading see the same selected level.
        host.Prefs.SetInt("SelectedLevel", level);
        host.Prefs.SetInt("UnlockedLevels", level);
        if (ahead)
        {
            host.Engine.Scenes.PrepareAhead("GamePlay");
            Assert.True(host.Engine.Scenes.IsPreparedAhead("GamePlay"));
        }
        host.Load("GamePlay");
        host.Step(2);
        return host;
    }

    // Every object in order: its place in the tree, whether it is on and where it stands.
    private static List<string> Fingerprint(Scene scene)
    {
        // Lines are compared in walking order, so swapped siblings fail too. Positions are rounded
        // to three decimals.
        var lines = new List<string>();
        foreach (var root in scene.Roots)
            root.Walk(o => lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{o.Name} {o.ChildCount} {o.ActiveSelf} {o.Transform.Position.X:F3} {o.Transform.Position.Y:F3} {o.Transform.Position.Z:F3} {o.Components.Count}")));
        return lines;
    }
}
