using System.Numerics;
using Kerbside.Platform.App;

namespace Kerbside.Platform.Rendering;

/// <summary>
/// Joins posed, tinted meshes into as few meshes as the vertex limit allows. The city's static batches and the
/// procedural mesh builder share it, so a mirrored part and a chunk boundary are handled the same way in both.
/// </summary>
public static class MeshMerge
{
    /// <summary>Merges the parts, each moved by its transform and tinted; a part is never cut between two meshes.</summary>
    public static List<MeshData> Merge(IEnumerable<(MeshData Mesh, Matrix4x4 Transform, Rgba Tint)> parts, string name, int maxVertices = MeshData.MaxVertices)
    {
        var into = new MeshParts();
        foreach (var (mesh, transform, tint) in parts)
        {
            into.BeginPart();
            AppendPosed(into, mesh, transform, tint);
        }
        return Chunks(into, name, maxVertices);
    }

    /// <summary>
    /// Appends a mesh moved by a transform: normals follow the inverse transpose, and a mirroring transform
    /// reverses the winding so faces keep pointing outward.
    /// </summary>
    public static void AppendPosed(MeshParts into, MeshData mesh, Matrix4x4 transform, Rgba tint)
    {
        var flip = transform.GetDeterminant() < 0;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var start = into.Positions.Count;
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            into.Positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            var nrm = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            into.Normals.Add(nrm.LengthSquared() > 1e-20f ? Vector3.Normalize(nrm) : Vector3.UnitY);
            var c = mesh.Colors[i];
            into.Colors.Add(new Rgba(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        }
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            into.Indices.Add(start + mesh.Indices[i]);
            into.Indices.Add(start + (flip ? mesh.Indices[i + 2] : mesh.Indices[i + 1]));
            into.Indices.Add(start + (flip ? mesh.Indices[i + 1] : mesh.Indices[i + 2]));
        }
    }

    /// <summary>As many meshes as it takes, each at most <paramref name="maxVertices"/>, split between parts.</summary>
    public static List<MeshData> Chunks(MeshParts from, string name, int maxVertices = MeshData.MaxVertices)
    {
        if (maxVertices < 3 || maxVertices > MeshData.MaxVertices) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var result = new List<MeshData>();
        if (from.Positions.Count == 0) return result;
        var chunk = new ChunkWriter(from);
        var parts = from.Parts;
        for (var p = 0; p < parts.Count; p++)
        {
            var (v0, i0) = parts[p];
            var (v1, i1) = p + 1 < parts.Count ? parts[p + 1] : (from.Positions.Count, from.Indices.Count);
            if (chunk.VertexCount > 0 && chunk.VertexCount + (v1 - v0) > maxVertices) result.Add(chunk.Flush($"{name}#{result.Count}"));
            if (v1 - v0 <= maxVertices)
            {
                chunk.CopyPart(v0, v1, i0, i1);
                continue;
            }
            // A single part larger than a chunk: split it triangle by triangle.
            for (var i = i0; i < i1; i += 3)
            {
                if (chunk.VertexCount + 3 > maxVertices) result.Add(chunk.Flush($"{name}#{result.Count}"));
                chunk.CopyTriangle(i);
            }
        }
        if (chunk.VertexCount > 0) result.Add(chunk.Flush($"{name}#{result.Count}"));
        if (result.Count == 1) result[0] = Renamed(result[0], name);
        return result;
    }

    private static MeshData Renamed(MeshData m, string name) => new(m.Positions, m.Normals, m.Colors, m.Indices, name);

    private sealed class ChunkWriter(MeshParts from)
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Rgba> _c = new();
        private readonly List<int> _i = new();

        public int VertexCount => _p.Count;

        public void CopyPart(int v0, int v1, int i0, int i1)
        {
            var offset = _p.Count - v0;
            for (var v = v0; v < v1; v++)
            {
                _p.Add(from.Positions[v]);
                _n.Add(from.Normals[v]);
                _c.Add(from.Colors[v]);
            }
            for (var i = i0; i < i1; i++) _i.Add(from.Indices[i] + offset);
        }

        public void CopyTriangle(int firstIndex)
        {
            for (var k = 0; k < 3; k++)
            {
                var v = from.Indices[firstIndex + k];
                _i.Add(_p.Count);
                _p.Add(from.Positions[v]);
                _n.Add(from.Normals[v]);
                _c.Add(from.Colors[v]);
            }
        }

        public MeshData Flush(string name)
        {
            var m = new MeshData(_p.ToArray(), _n.ToArray(), _c.ToArray(), _i.ToArray(), name);
            _p.Clear();
            _n.Clear();
            _c.Clear();
            _i.Clear();
            return m;
        }
    }
}

/// <summary>Vertices and triangles being gathered, with where each part starts so chunks never cut one in two.</summary>
public sealed class MeshParts
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Rgba> Colors { get; } = new();
    public List<int> Indices { get; } = new();
    public List<(int Vertex, int Index)> Parts { get; } = new();

    /// <summary>Marks the start of a part (a shape or a posed mesh).</summary>
    public void BeginPart() => Parts.Add((Positions.Count, Indices.Count));

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Colors.Clear();
        Indices.Clear();
        Parts.Clear();
    }
}
