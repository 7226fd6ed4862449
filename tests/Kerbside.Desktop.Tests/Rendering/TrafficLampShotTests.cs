using System.Numerics;
using Kerbside.Game.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using Raylib_cs;
using Shot = Kerbside.Desktop.Tests.Rendering.LightingShotTests.Shot;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>A traffic car's lamps as the real renderer draws them at night.</summary>
[Collection("Window")]
public sealed class TrafficLampShotTests
{
    private const int NightLevel = 8;

    [WindowFact]
    public void At_night_a_standing_car_s_tail_shows_bright_red_where_its_lamps_are()
    {
        using var shot = new Shot(NightLevel, quality: 2);
        CarLampSwitch? car = null;
        foreach (var root in shot.Scene.Roots)
            root.Walk(o =>
            {
                if (car == null && o.ActiveInHierarchy && o.GetComponent<PathWalker>() != null) car = o.GetComponent<CarLampSwitch>();
            });
        Assert.NotNull(car);
        // Held still ahead of the bus and a lane to its left, its tail to the camera.
        car.GetComponent<PathWalker>()!.Enabled = false;
        var bus = shot.Bus().Transform;
        var ahead = Vector3.Normalize(new Vector3(bus.Forward.X, 0, bus.Forward.Z));
        var left = Vector3.Cross(Vector3.UnitY, ahead);
        car.Transform.SetPositionAndRotation(bus.Position with { Y = 0 } + ahead * 22 + left * 3.5f, bus.Rotation);
        shot.RaiseChaseView(6f);
        shot.Step(3);
        Assert.Equal(CarLamps.Running | CarLamps.Brake, car.Lit & (CarLamps.Running | CarLamps.Brake));

        var lamps = car.SceneObject.FindChild("Body")!.FindChild("Lamps")!;
        var glowing = lamps.GetComponent<MeshRenderer>()!;
        // The right tail lamp: the glowing mesh's red at the back, outboard of the high brake lamp.
        var mesh = glowing.Mesh!;
        var (sum, n) = (Vector3.Zero, 0);
        for (var i = 0; i < mesh.VertexCount; i++)
            if (mesh.Positions[i] is { Z: > 0, X: > 0.4f } p && mesh.Colors[i].R > 0.9f)
                (sum, n) = (sum + p, n + 1);
        Assert.True(n > 0, "no tail lamp in the glowing mesh");
        var at = shot.Projection()(Vector3.Transform(sum / n, lamps.Transform.LocalToWorld));
        Assert.True(at.HasValue, "the tail lamp is off the middle of the picture");

        var lit = Reddest(shot, at.Value);
        // The same car with its lamps put out: what is left there is the lens and the paint.
        car.Enabled = false;
        glowing.Mesh = null;
        var unlit = Reddest(shot, at.Value);
        Assert.True(lit.R > 0.75f && lit.G < lit.R * 0.4f && lit.B < lit.R * 0.4f, $"the lit tail lamp reads {lit}");
        Assert.True(unlit.R < lit.R * 0.6f, $"unlit {unlit}, lit {lit}");
    }

    /// <summary>The reddest pixel (red over the others) within a few pixels of a point, as 0..1 colour.</summary>
    private static Rgba Reddest(Shot shot, (int X, int Y) at)
    {
        shot.Host.CaptureNextFrame();
        shot.Host.Step();
        var image = Raylib.LoadImage(shot.Png);
        try
        {
            var best = new Rgba(0, 0, 0);
            for (var dy = -3; dy <= 3; dy++)
                for (var dx = -3; dx <= 3; dx++)
                {
                    var c = Raylib.GetImageColor(image, at.X + dx, at.Y + dy);
                    var v = new Rgba(c.R / 255f, c.G / 255f, c.B / 255f);
                    if (v.R - MathF.Max(v.G, v.B) > best.R - MathF.Max(best.G, best.B)) best = v;
                }
            return best;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
