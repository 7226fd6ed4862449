using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Merges the meshes of static objects into a few large meshes per square of the ground, so a whole city costs
/// a few draw calls. A chunk is rebuilt when one of its objects changes, appears or goes away.
/// </summary>
public sealed class StaticBatcher
{
    public const float CellSize = 96f;

    /// <summary>
    /// A static mesh this wide (metres, across the ground) is a batch already, a chunk of scenery its maker cut
    /// to size: it is drawn alone, so it is culled by its own bounds.
    /// </summary>
    public const float SoloExtent = CellSize / 4;

    private readonly Dictionary<ChunkKey, Chunk> _chunks = new();
    private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = new();
    private readonly List<ChunkKey> _empty = new();
    private int _pass;
    private int _solos;

    // The collection itself rather than an interface: walked every frame, its enumerator must not be boxed.
    public Dictionary<ChunkKey, Chunk>.ValueCollection Chunks => _chunks.Values;
    public int MemberCount => _members.Count;
    public int Rebuilds { get; private set; }

    public readonly record struct ChunkKey(int X, int Z, int MinQuality, bool Emissive, bool Detail = false, int Solo = 0);

    public sealed class Chunk(ChunkKey key)
    {
        public ChunkKey Key { get; } = key;
        public List<MeshRenderer> Members { get; } = new();
        public List<MeshData> Meshes { get; } = new();
        public bool Dirty;
    }

    private sealed class Member
    {
        public ChunkKey Key;
        public int TransformVersion;
        public int MeshVersion;
        public MeshData? Mesh;
        public Rgba Tint;
        public int Pass;
    }

    /// <summary>Starts a pass over the live static renderers of this frame.</summary>
    public void Begin() => _pass++;

    /// <summary>Reports a live static renderer seen this frame; it is batched from now on.</summary>
    public void See(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var t = r.Transform;
        if (_members.TryGetValue(r, out var m))
        {
            m.Pass = _pass;
            if (m.TransformVersion == t.Version && m.Mesh == mesh && m.MeshVersion == mesh.Version && m.Tint == r.Tint
                && m.Key.MinQuality == r.MinQuality && m.Key.Emissive == r.Emissive) return;
            Remove(r, m);
        }
        var key = KeyFor(r);
        // Large meshes keep their own bounds, so they are culled as tightly as their maker chunked them.
        if (IsSolo(r)) key = key with { Solo = ++_solos };
        m = new Member { Key = key, TransformVersion = t.Version, Mesh = mesh, MeshVersion = mesh.Version, Tint = r.Tint, Pass = _pass };
        _members[r] = m;
        var chunk = ChunkFor(key);
        chunk.Members.Add(r);
        chunk.Dirty = true;
    }

    /// <summary>Ends the pass: drops objects not seen and rebuilds the chunks that changed.</summary>
    public void End(Action<MeshData> release)
    {
        _gone.Clear();
        foreach (var (r, m) in _members)
            if (m.Pass != _pass) _gone.Add(r);
        foreach (var r in _gone) Remove(r, _members[r]);
        foreach (var chunk in _chunks.Values)
        {
            if (!chunk.Dirty) continue;
            chunk.Dirty = false;
            foreach (var old in chunk.Meshes) release(old);
            chunk.Meshes.Clear();
            if (chunk.Members.Count == 0)
            {
                _empty.Add(chunk.Key);
                continue;
            }
            if (chunk.Members.Count == 1 && chunk.Members[0] is var only && only.Transform.LocalToWorld.IsIdentity && only.Tint == Rgba.White)
            {
                // Already in world space and untinted: no copy needed.
                chunk.Meshes.Add(only.Mesh!);
                _members[only].TransformVersion = only.Transform.Version;
                Rebuilds++;
                continue;
            }
            var parts = new List<(MeshData, Matrix4x4, Rgba)>(chunk.Members.Count);
            foreach (var r in chunk.Members)
            {
                var mem = _members[r];
                parts.Add((mem.Mesh!, r.Transform.LocalToWorld, mem.Tint));
                mem.TransformVersion = r.Transform.Version;
            }
            chunk.Meshes.AddRange(MeshMerge.Merge(parts, $"static {chunk.Key.X},{chunk.Key.Z}"));
            Rebuilds++;
        }
        foreach (var key in _empty) _chunks.Remove(key);
        _empty.Clear();
    }

    public bool Contains(MeshRenderer r) => _members.ContainsKey(r);

    /// <summary>Forgets everything (a new scene).</summary>
    public void Clear(Action<MeshData> release)
    {
        foreach (var c in _chunks.Values)
            foreach (var m in c.Meshes) release(m);
        _chunks.Clear();
        _members.Clear();
    }

    private void Remove(MeshRenderer r, Member m)
    {
        _members.Remove(r);
        if (_chunks.TryGetValue(m.Key, out var c))
        {
            c.Members.Remove(r);
            c.Dirty = true;
        }
    }

    private Chunk ChunkFor(ChunkKey key)
    {
        if (!_chunks.TryGetValue(key, out var c)) _chunks[key] = c = new Chunk(key);
        return c;
    }

    private static bool IsSolo(MeshRenderer r)
    {
        var (min, max) = r.Mesh!.Bounds();
        var scale = r.Transform.LossyScale;
        return MathF.Max((max.X - min.X) * MathF.Abs(scale.X), (max.Z - min.Z) * MathF.Abs(scale.Z)) >= SoloExtent;
    }

    private static ChunkKey KeyFor(MeshRenderer r)
    {
        var (min, max) = r.Mesh!.Bounds();
        var center = Vector3.Transform((min + max) / 2, r.Transform.LocalToWorld);
        return new ChunkKey((int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize), r.MinQuality, r.Emissive, r.IsDetail);
    }
}
