using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU, with its bounding sphere in mesh space.</summary>
public sealed class GpuMesh
{
    public Mesh Mesh;
    public int Version;
    public Vector3 Center;
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;
    public int TriangleCount;

    /// <summary>The light bake its static vertices carry; 0 for none.</summary>
    public int LightStamp;
}

/// <summary>Uploads MeshData once (again when its version changes) and frees it on demand.</summary>
public static class GpuMeshes
{
    /// <summary>Meshes uploaded since the start, for benchmarks to spot uploads in play.</summary>
    public static int Uploads { get; private set; }

    /// <summary>Meshes on the GPU now, for tests that leave a scene and count what stayed.</summary>
    public static int Live { get; private set; }

    /// <param name="light">For a static mesh: the bake its vertices take (uploaded again when it changes).</param>
    public static GpuMesh Get(MeshData data, BakedLight? light = null)
    {
        if (data.RendererHandle is GpuMesh g && g.Version == data.Version && g.LightStamp == (light?.Stamp ?? 0)) return g;
        if (data.RendererHandle is GpuMesh old)
        {
            Raylib.UnloadMesh(old.Mesh);
            Live--;
        }
        g = Upload(data, light);
        Uploads++;
        Live++;
        data.RendererHandle = g;
        return g;
    }

    public static void Release(MeshData data)
    {
        if (data.RendererHandle is GpuMesh g)
        {
            Raylib.UnloadMesh(g.Mesh);
            Live--;
        }
        data.RendererHandle = null;
    }

    private static unsafe GpuMesh Upload(MeshData d, BakedLight? light)
    {
        var mesh = new Mesh(d.VertexCount, d.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        if (light != null)
        {
            mesh.AllocTexCoords2();
            light.Vertices(d).AsSpan().CopyTo(mesh.TexCoords2As<Vector2>());
        }
        // The first texture coordinates carry the vertex's material (its tile in the atlas, -1 for none).
        mesh.AllocTexCoords();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        var surfaces = new SurfaceKinds.Classifier(d.Name);
        for (var i = 0; i < d.VertexCount; i++)
        {
            v[i] = d.Positions[i];
            n[i] = d.Normals[i];
            var col = d.Colors[i];
            c[i] = new Color(B(col.R), B(col.G), B(col.B), B(col.A));
            uv[i] = new Vector2((float)surfaces.Of(col, d.Normals[i], d.Positions[i]), 0);
        }
        for (var i = 0; i < d.Indices.Length; i++) idx[i] = (ushort)d.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        var (min, max) = d.Bounds();
        return new GpuMesh
        {
            Mesh = mesh,
            Version = d.Version,
            Center = (min + max) / 2,
            Radius = (max - min).Length() / 2,
            Min = min,
            Max = max,
            TriangleCount = d.TriangleCount,
            LightStamp = light?.Stamp ?? 0,
        };
    }

    /// <summary>
    /// Maps 0..1 to a byte and clamps what lies outside: 1.2 becomes 306, then 255.
    /// </summary>
    public static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Color ToColor(Rgba c) => new(B(c.R), B(c.G), B(c.B), B(c.A));
}
