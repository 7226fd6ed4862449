using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.City;

/// <summary>Static scenery gathered into square chunks, each split again before it outgrows a mesh.</summary>
public sealed class ChunkedShapes(float chunkSize)
{
    private const int Budget = MeshData.MaxVertices - 4096;

    /// <summary>Names of detail meshes start with this, so the world builder can mark their renderers as detail.</summary>
    public const string DetailPrefix = "detail:";

    public static bool IsDetailMesh(MeshData mesh) => mesh.Name.StartsWith(DetailPrefix, StringComparison.Ordinal);
    private readonly Dictionary<(int, int), List<MeshBuilder>> _chunks = new();

    public float ChunkSize { get; } = chunkSize;

    /// <summary>The builder for the chunk holding the point; a full one is closed and a new one opened.</summary>
    public MeshBuilder At(Vector3 p)
    {
        var key = ((int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize));
        if (!_chunks.TryGetValue(key, out var list))
        {
            list = new List<MeshBuilder> { new() };
            _chunks[key] = list;
        }
        if (list[^1].VertexCount > Budget || list[^1].HasDetails && list[^1].Details.VertexCount > Budget) list.Add(new MeshBuilder());
        return list[^1];
    }

    public List<MeshData> ToMeshes(string prefix)
    {
        var result = new List<MeshData>();
        foreach (var ((x, z), list) in _chunks.OrderBy(k => k.Key.Item1).ThenBy(k => k.Key.Item2))
            for (var i = 0; i < list.Count; i++)
            {
                if (!list[i].IsEmpty) result.Add(list[i].Build($"{prefix}_{x}_{z}_{i}"));
                if (list[i].HasDetails) result.Add(list[i].Details.Build($"{DetailPrefix}{prefix}_{x}_{z}_{i}"));
            }
        return result;
    }

    /// <summary>The shadow casters of every chunk (its own and its details'), one mesh a chunk's builder.</summary>
    public List<MeshData> ToCasterMeshes(string prefix)
    {
        var result = new List<MeshData>();
        foreach (var ((x, z), list) in _chunks.OrderBy(k => k.Key.Item1).ThenBy(k => k.Key.Item2))
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].HasCasters) result.Add(list[i].Casters.Build($"{prefix}_{x}_{z}_{i}"));
                if (list[i].HasDetails && list[i].Details.HasCasters) result.Add(list[i].Details.Casters.Build($"{prefix}_{x}_{z}_{i}d"));
            }
        return result;
    }
}
