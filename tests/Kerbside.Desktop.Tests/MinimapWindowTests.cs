using Raylib_cs;

namespace Kerbside.Desktop.Tests;

/// <summary>The minimap as the real program draws it in a window.</summary>
[Collection("Window")]
public class MinimapWindowTests
{
    // The route's line (RouteColor of the map view) and the goal's marker.
    private static readonly Color RouteLine = new(51, 242, 255, 255);
    private static readonly Color GoalMark = new(255, 77, 64, 255);

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1680, 720)]
    public void The_brake_failure_level_opens_with_the_minimap_showing_the_route_and_the_goal_top_right(int w, int h)
    {
        // This level opens on the driving view, so the minimap is up from the first frames.
        var dir = ProgramRunner.TempDir();
        var png = Path.Combine(dir, "shot.png");
        var r = ProgramRunner.Run("--data-dir", dir, "--level", "7", "--size", $"{w}x{h}", "--frames", "20", "--screenshot", png);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");

        var image = Raylib.LoadImage(png);
        int route = 0, goal = 0, routeElsewhere = 0;
        try
        {
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // The minimap's place: the top right quarter of the window.
                    var inCorner = x > w * 0.6f && y < h * 0.6f;
                    if (Near(c, RouteLine))
                    {
                        if (inCorner) route++;
                        else routeElsewhere++;
                    }
                    if (inCorner && Near(c, GoalMark)) goal++;
                }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Assert.True(route > 40, $"{route} pixels of route line in the minimap's corner at {w}x{h}");
        Assert.True(goal > 10, $"{goal} pixels of goal marker in the minimap's corner at {w}x{h}");
        Assert.True(routeElsewhere < route / 4, $"{routeElsewhere} pixels of route colour outside the minimap's corner");
    }

    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) <= 16 && Math.Abs(a.G - b.G) <= 16 && Math.Abs(a.B - b.B) <= 16;
}
