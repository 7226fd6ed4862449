using System.Numerics;
using Kerbside.Platform.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

// See-through things (the ghost bus): after the solid ones, each first into the depth buffer alone and then in
// colour where it is nearest, so it blends with what lies behind it but never with its own far side or insides.
public sealed partial class SceneRenderer
{
    private readonly List<MeshRenderer> _translucent = new();

    private void DrawTranslucent(LitShader shader, in Frustum frustum, Vector3 eye, float far)
    {
        if (_translucent.Count == 0) return;
        shader.SetEmissive(false);
        shader.SetObjectSun(1f);
        foreach (var r in _translucent)
        {
            var g = Gpu(r.Mesh!);
            var world = r.Transform.LocalToWorld;
            if (!Visible(frustum, eye, Vector3.Transform(g.Center, world), g.Radius, far)) continue;
            var model = Matrix4x4.Transpose(world);
            shader.SetTint(r.Tint);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Raylib.DrawMesh(g.Mesh, shader.Material, model);
            Rlgl.ColorMask(true, true, true, true);
            // Blended by the tint's alpha (the default blend), where the depth pass left this surface nearest.
            Raylib.DrawMesh(g.Mesh, shader.Material, model);
            DrawCalls += 2;
            Profile.DynamicDraws += 2;
            Profile.DynamicVertices += 2 * g.Mesh.VertexCount;
        }
    }
}
