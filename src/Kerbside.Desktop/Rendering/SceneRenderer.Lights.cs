using System.Numerics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Vehicles;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>The lights of the dark: the player's headlights on the road, and the glow round lit lamps.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>Low beam: short and dipped. High beam: far and level, a little wider and brighter.</summary>
    internal readonly record struct Beam(float Reach, float ConeCos, float Strength, float Dip);

    internal static readonly Beam LowBeam = new(60f, 0.94f, 1.8f, 0.07f);
    internal static readonly Beam HighBeam = new(120f, 0.9f, 2.6f, 0.02f);

    private readonly Picture _glow = MakeGlow();

    /// <summary>The player's bus when its headlights are on.</summary>
    private CarController? HeadlightsOn()
    {
        foreach (var car in _cars)
            if (car.IsPlayerVehicle && car.Enabled && car.SceneObject.ActiveInHierarchy)
                return (car.LowBeam || car.HighBeam) && car.HeadLamps.Count > 0 ? car : null;
        return null;
    }

    private void SetHeadlights(LitShader shader)
    {
        if (HeadlightsOn() is not { } car) return;
        var beam = car.HighBeam ? HighBeam : LowBeam;
        var at = Vector3.Zero;
        foreach (var lamp in car.HeadLamps) at += lamp.Transform.Position;
        at /= car.HeadLamps.Count;
        var t = car.Transform;
        var dir = Vector3.Normalize(t.Forward - t.Up * beam.Dip);
        // From a little behind the lamps, so the cone is already as wide as the bus where it leaves it.
        shader.SetHeadlights(at - dir * 1.5f, dir, beam.Reach, beam.ConeCos, beam.Strength);
    }

    /// <summary>Soft halos round the lamps that are lit (head, brake, indicator), seen in the dark.</summary>
    private void DrawGlows(Camera3D cam3, Vector3 eye, float darkness)
    {
        if (darkness < 0.3f || _cars.Count == 0) return;
        var tex = Textures.For(_glow);
        var any = false;
        foreach (var car in _cars)
        {
            if (!car.SceneObject.ActiveInHierarchy) continue;
            Glow(car.HeadLamps, 1.3f);
            Glow(car.BrakeLamps, 0.9f);
            Glow(car.LeftIndicatorLamps, 0.8f);
            Glow(car.RightIndicatorLamps, 0.8f);
            Glow(car.ReverseLamps, 0.7f);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();

        void Glow(List<MeshRenderer> lamps, float size)
        {
            foreach (var l in lamps)
            {
                if (!l.Emissive || !l.SceneObject.ActiveInHierarchy) continue;
                var p = l.Transform.Position;
                if (Vector3.DistanceSquared(p, eye) > 120f * 120f) continue;
                if (!any)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    Raylib.BeginBlendMode(BlendMode.Additive);
                    any = true;
                }
                var c = l.Tint;
                var color = GpuMeshes.ToColor(new Kerbside.Platform.App.Rgba(c.R, c.G, c.B, 0.8f * darkness));
                Raylib.DrawBillboard(cam3, tex, p, size, color);
            }
        }
    }

    private static Picture MakeGlow()
    {
        const int size = 32;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                var a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * 255);
            }
        return new Picture("glow", size, size, px);
    }
}
