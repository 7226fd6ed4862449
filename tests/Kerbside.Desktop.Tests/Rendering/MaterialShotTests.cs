using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Game.World;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using static Kerbside.Desktop.Tests.Rendering.LightingShotTests;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>
/// The materials and the wet weather as the real renderer draws them, read back in pixels: points of open,
/// sunlit road found from the world, so the bus, the kerbs and the buildings' shadows stay out of the figures.
/// </summary>
[Collection("Window")]
public sealed class MaterialShotTests
{
    private static readonly Lazy<byte[]> Atlas = new(SurfacePixels.Atlas);

    /// <summary>How deep the asphalt's water stands at a point of the road (0..255), from the atlas as the shader maps it.</summary>
    private static int WaterAt(Vector3 p)
    {
        var map = SurfaceKinds.TileMaps[(int)Surface.Asphalt];
        int Texel(float v) => (int)((v - MathF.Floor(v)) * SurfacePixels.Tile);
        var (x, y) = (Texel(p.X * map.X + map.Z), Texel(p.Z * map.Y + map.W));
        return Atlas.Value[((int)Surface.Asphalt * SurfacePixels.Tile * SurfacePixels.Tile + y * SurfacePixels.Tile + x) * 4 + 3];
    }

    /// <summary>Where open road (no kerb, no wall within 1.5 m) in full sun lands in the picture, with its water.</summary>
    private static List<(int Pixel, int Water)> OpenRoad(Shot shot)
    {
        var field = shot.Env.Heights!;
        var toSun = -Vector3.Normalize(shot.Env.SunDirection);
        var project = shot.Projection();
        var seen = shot.Seen();
        var pos = shot.Bus().Transform.Position;
        var at = new List<(int, int)>();
        for (var dx = -40f; dx <= 40f; dx += 0.7f)
            for (var dz = -40f; dz <= 40f; dz += 0.7f)
            {
                var p = new Vector3(pos.X + dx, 0, pos.Z + dz);
                if (project(p) is not { } xy || xy.X + 1 >= Width || !seen(p)) continue;
                var open = true;
                foreach (var o in new[] { Vector2.Zero, new(1.5f, 0), new(-1.5f, 0), new(0, 1.5f), new(0, -1.5f) })
                    open &= field.At(p.X + o.X, p.Z + o.Y) == 0 && LightBake.SunVisibility(field, p + new Vector3(o.X, 0, o.Y), toSun) == 1;
                if (open) at.Add((xy.Y * Width + xy.X, WaterAt(p)));
            }
        Assert.True(at.Count > 40, $"{at.Count} points of open road in view");
        return at;
    }

    private static float Quantile(IEnumerable<float> values, float q)
    {
        var v = values.ToList();
        v.Sort();
        return v[(int)(q * (v.Count - 1))];
    }

    [WindowFact]
    public void At_quality_2_the_road_has_grain_and_patches_and_at_quality_0_it_is_one_flat_colour()
    {
        using var shot = new Shot(1, quality: 2);
        var high = shot.Take();
        shot.Host.Engine.App.QualityLevel = 0;
        shot.Step(2);
        var low = shot.Take();

        var road = OpenRoad(shot).Select(r => r.Pixel).ToList();
        // How much a pixel differs from its neighbour: texture shows up as detail from pixel to pixel.
        float Grain(float[] lum) => Quantile(road.Select(i => MathF.Abs(lum[i] - lum[i + 1])), 0.75f);
        float Spread(float[] lum) => Quantile(road.Select(i => lum[i]), 0.75f) - Quantile(road.Select(i => lum[i]), 0.25f);
        var (grainHigh, grainLow) = (Grain(high), Grain(low));
        var (spreadHigh, spreadLow) = (Spread(high), Spread(low));
        Assert.True(grainHigh > 0.002f && grainHigh > grainLow * 3, $"pixel to pixel: quality 2 {grainHigh:F4}, quality 0 {grainLow:F4}");
        Assert.True(spreadHigh > spreadLow * 2, $"spread over the road: quality 2 {spreadHigh:F4}, quality 0 {spreadLow:F4}");
    }

    [WindowFact]
    public void In_the_rain_the_road_is_darker_than_dry_and_its_puddles_shine_with_the_sky()
    {
        using var shot = new Shot(2, quality: 2);
        var road = OpenRoad(shot);
        var dry = shot.Take();
        SceneObject? rain = null;
        foreach (var root in shot.Scene.Roots)
            root.Walk(o => rain ??= o.GetComponent<RainEffect>() != null ? o : null);
        rain!.SetActive(true);
        shot.Step(2);
        Assert.True(shot.Env.Wetness > 0.9f);
        var wet = shot.Take();

        float Median(float[] lum, Func<int, bool> water) => Quantile(road.Where(r => water(r.Water)).Select(r => lum[r.Pixel]), 0.5f);
        var (dryRoad, wetRoad) = (Median(dry, w => w == 0), Median(wet, w => w == 0));
        Assert.True(wetRoad < dryRoad * 0.85f, $"road clear of puddles: dry {dryRoad:F3}, wet {wetRoad:F3}");
        // Where water stands it mirrors the grey sky, brighter than the soaked road round it; dry, the same road
        // shows no difference.
        var (dryPuddles, wetPuddles) = (Median(dry, w => w > 230), Median(wet, w => w > 230));
        Assert.True(wetPuddles > wetRoad * 1.25f, $"wet: puddles {wetPuddles:F3}, road round them {wetRoad:F3}");
        Assert.InRange(dryPuddles / dryRoad, 0.9f, 1.1f);
    }
}
