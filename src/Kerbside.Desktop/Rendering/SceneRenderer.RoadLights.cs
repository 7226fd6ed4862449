using System.Numerics;
using Kerbside.Platform.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>Traffic's headlights on the road at dusk and night: soft pools of light laid on the ground ahead of each car.</summary>
public sealed partial class SceneRenderer
{
    private readonly List<RoadLight> _roadLights = new();
    private readonly Picture _pool = MakePool();

    /// <summary>Beyond this a pool is too small and too fogged to be worth its pixels.</summary>
    private const float RoadLightDistance = 120f;

    // Laid on the road as light added to it, not as a shader's light: only the pool's own pixels cost anything.
    private void DrawRoadLights(in Frustum frustum, Vector3 eye, float darkness)
    {
        if (darkness < 0.3f || _roadLights.Count == 0) return;
        var tex = Textures.For(_pool);
        var any = false;
        foreach (var light in _roadLights)
        {
            if (!light.Enabled || !light.SceneObject.ActiveInHierarchy) continue;
            var t = light.Transform;
            var ahead = t.Forward with { Y = 0 };
            if (ahead.LengthSquared() < 1e-6f) continue;
            ahead = Vector3.Normalize(ahead);
            var from = t.Position;
            var middle = from + ahead * (light.Reach / 2);
            if (!Visible(frustum, eye, middle, light.Reach / 2 + light.Width, RoadLightDistance)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Raylib.BeginBlendMode(BlendMode.Additive);
                any = true;
            }
            var side = Vector3.Cross(ahead, Vector3.UnitY);
            var y = from.Y + 0.05f;
            var to = from + ahead * light.Reach;
            var c = light.Color;
            var color = GpuMeshes.ToColor(new Kerbside.Platform.App.Rgba(c.R, c.G, c.B, c.A * darkness));
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(0x0007);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Corner((from - side * (light.StartWidth / 2)) with { Y = y }, 0, 0);
            Corner((to - side * (light.Width / 2)) with { Y = y }, 0, 1);
            Corner((to + side * (light.Width / 2)) with { Y = y }, 1, 1);
            Corner((from + side * (light.StartWidth / 2)) with { Y = y }, 1, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Brightest just ahead of the lamps and fading with distance, soft at its sides.</summary>
    private static Picture MakePool()
    {
        const int w = 32, h = 64;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var along = (y + 0.5f) / h;
                var across = MathF.Abs((x + 0.5f) / w * 2 - 1);
                var a = MathF.Min(1, along * 8) * (1 - along) * (1 - along) * Math.Clamp((1 - across) * 2.5f, 0, 1);
                var i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(a, 0, 1) * 255);
            }
        return new Picture("road light", w, h, px);
    }
}
