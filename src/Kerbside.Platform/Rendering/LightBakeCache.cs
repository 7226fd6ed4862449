using System.Numerics;
using System.Runtime.InteropServices;

namespace Kerbside.Platform.Rendering;

/// <summary>
/// The static world's baked light, kept for the whole run. Every level builds the same city again, so a level
/// played under a sun already seen takes its light from here instead of working it out again. A new bake is made
/// on every core: the ground's map on a task that can be started early and waited for when it is first drawn,
/// the vertices of many meshes in one pass.
/// </summary>
public sealed class LightBakeCache
{
    /// <summary>Suns kept: a career moves between a few times of day, and each bake holds a few megabytes.</summary>
    public const int SunsKept = 3;

    // Vertices split among threads in blocks this long: small meshes share a block's worth of work.
    private const int Block = 512;

    private readonly object _gate = new();
    private readonly List<Bake> _bakes = new();
    private int _scene;

    /// <summary>The one the renderer uses: the city outlives each level.</summary>
    public static LightBakeCache Shared { get; } = new();

    /// <summary>Meshes whose vertices were baked rather than found here, for tests and the bench.</summary>
    public int MeshesBaked { get; private set; }

    private readonly record struct MeshKey(int Count, ulong Hash);

    private sealed class Bake(HeightField field, int version, Vector3 toSun)
    {
        public HeightField Field { get; } = field;
        public int Version { get; } = version;
        public Vector3 ToSun { get; } = toSun;
        public Dictionary<MeshKey, (Vector2[] Light, int Scene)> Vertices { get; } = new();
        public List<(Vector3[] Lamps, int Stride, Task<byte[]> Map)> Maps { get; } = new();
    }

    /// <summary>
    /// A new scene is being drawn: vertex bakes that neither it nor the scene before used are let go, so a career
    /// through levels with their own static pieces does not pile them up.
    /// </summary>
    public void BeginScene()
    {
        lock (_gate)
        {
            _scene++;
            foreach (var bake in _bakes)
            {
                var stale = bake.Vertices.Where(e => e.Value.Scene < _scene - 1).Select(e => e.Key).ToList();
                foreach (var key in stale) bake.Vertices.Remove(key);
            }
        }
    }

    /// <summary>The ground map of <see cref="LightBake.GroundMap"/>, found here or started on a worker now.</summary>
    public Task<byte[]> GroundMap(HeightField field, Vector3 toSun, IReadOnlyList<Vector3>? lamps, int stride)
    {
        Vector3[] lampsKey = lamps == null ? [] : [.. lamps];
        lock (_gate)
        {
            var bake = BakeFor(field, toSun);
            foreach (var (l, s, map) in bake.Maps)
                if (s == stride && l.AsSpan().SequenceEqual(lampsKey)) return map;
            var made = Task.Run(() => LightBake.GroundMap(field, toSun, lampsKey, stride));
            // One map a bake: another street-lamp layout replaces it rather than adding to it.
            bake.Maps.Clear();
            bake.Maps.Add((lampsKey, stride, made));
            return made;
        }
    }

    /// <summary>The light of one static mesh's vertices (see <see cref="LightBake.Vertices"/>).</summary>
    public Vector2[] Vertices(HeightField field, Vector3 toSun, MeshData mesh)
    {
        BakeVertices(field, toSun, [mesh]);
        lock (_gate) return BakeFor(field, toSun).Vertices[KeyOf(mesh)].Light;
    }

    /// <summary>Bakes the vertices of every mesh not baked yet for this sun, all in one parallel pass.</summary>
    public void BakeVertices(HeightField field, Vector3 toSun, IReadOnlyList<MeshData> meshes)
    {
        // A pass started earlier may be baking these very meshes: it is waited for, not done twice.
        Task[] running;
        lock (_gate) running = [.. _running];
        Task.WaitAll(running);
        BakeNow(field, toSun, meshes);
    }

    /// <summary>
    /// Starts <see cref="BakeVertices"/> on a worker, so the caller gets on with other loading; whoever asks for
    /// one of these meshes' light meanwhile waits for it.
    /// </summary>
    public Task BakeVerticesLater(HeightField field, Vector3 toSun, IReadOnlyList<MeshData> meshes)
    {
        MeshData[] copy = [.. meshes];
        lock (_gate)
        {
            var task = Task.Run(() => BakeNow(field, toSun, copy));
            _running.Add(task);
            task.ContinueWith(t =>
            {
                lock (_gate) _running.Remove(t);
            }, TaskScheduler.Default);
            return task;
        }
    }

    private readonly List<Task> _running = new();

    private void BakeNow(HeightField field, Vector3 toSun, IReadOnlyList<MeshData> meshes)
    {
        var todo = new List<(MeshData Mesh, MeshKey Key, Vector2[] Light)>();
        Bake bake;
        lock (_gate)
        {
            bake = BakeFor(field, toSun);
            var seen = new HashSet<MeshKey>();
            foreach (var mesh in meshes)
            {
                var key = KeyOf(mesh);
                if (bake.Vertices.TryGetValue(key, out var found))
                    bake.Vertices[key] = (found.Light, _scene);
                else if (seen.Add(key)) todo.Add((mesh, key, new Vector2[mesh.VertexCount]));
            }
        }
        if (todo.Count == 0) return;
        var blocks = new List<(int Mesh, int Start)>();
        for (var m = 0; m < todo.Count; m++)
            for (var start = 0; start < todo[m].Mesh.VertexCount; start += Block) blocks.Add((m, start));
        Parallel.ForEach(blocks, b =>
        {
            var (mesh, _, light) = todo[b.Mesh];
            var n = Math.Min(Block, mesh.VertexCount - b.Start);
            LightBake.Vertices(field, toSun, mesh.Positions.AsSpan(b.Start, n), mesh.Normals.AsSpan(b.Start, n), light.AsSpan(b.Start, n));
        });
        lock (_gate)
        {
            foreach (var (_, key, light) in todo) bake.Vertices[key] = (light, _scene);
            MeshesBaked += todo.Count;
        }
    }

    // The bake of this field as it stands now and this sun, the newest kept last; the oldest beyond the few kept go.
    private Bake BakeFor(HeightField field, Vector3 toSun)
    {
        for (var i = 0; i < _bakes.Count; i++)
        {
            var b = _bakes[i];
            if (!ReferenceEquals(b.Field, field) || b.Version != field.Version || b.ToSun != toSun) continue;
            _bakes.RemoveAt(i);
            _bakes.Add(b);
            return b;
        }
        // A field changed since is never asked for again.
        _bakes.RemoveAll(b => ReferenceEquals(b.Field, field) && b.Version != field.Version);
        if (_bakes.Count >= SunsKept) _bakes.RemoveAt(0);
        var made = new Bake(field, field.Version, toSun);
        _bakes.Add(made);
        return made;
    }

    // By what the bake reads of a mesh, its positions and normals: each level merges its chunks afresh.
    private static MeshKey KeyOf(MeshData mesh)
    {
        var hash = 14695981039346656037ul;
        foreach (var w in MemoryMarshal.Cast<Vector3, uint>(mesh.Positions)) hash = (hash ^ w) * 1099511628211ul;
        foreach (var w in MemoryMarshal.Cast<Vector3, uint>(mesh.Normals)) hash = (hash ^ w) * 1099511628211ul;
        return new MeshKey(mesh.VertexCount, hash);
    }
}
