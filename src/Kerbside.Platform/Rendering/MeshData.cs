using System.Numerics;
using Kerbside.Platform.App;

namespace Kerbside.Platform.Rendering;

/// <summary>
/// Triangles with per-vertex normals and colours, made in code. The desktop uploads it once (and again when
/// <see cref="Version"/> changes). At most 65,535 vertices, so merged geometry is split into chunks.
/// </summary>
public sealed class MeshData
{
    public const int MaxVertices = 65_535;

    public MeshData(Vector3[] positions, Vector3[] normals, Rgba[] colors, int[] indices, string name = "mesh")
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length)
            throw new ArgumentException("Positions, normals and colours must have one entry per vertex.");
        if (positions.Length > MaxVertices) throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; split it into chunks of at most {MaxVertices}.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.");
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Name = name;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba[] Colors { get; }
    public int[] Indices { get; }
    public int Version { get; private set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Set by the renderer: its handle for the uploaded copy.</summary>
    public object? RendererHandle { get; set; }

    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}

/// <summary>A picture painted in code: RGBA bytes, row by row from the top.</summary>
public sealed class Picture
{
    private readonly Lazy<byte[]>? _painting;
    private byte[]? _pixels;

    public Picture(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException($"Picture '{name}' needs {width * height * 4} bytes.");
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    private Picture(string name, int width, int height, Func<byte[]> paint)
    {
        Name = name;
        Width = width;
        Height = height;
        _painting = new Lazy<byte[]>(() =>
        {
            var pixels = paint();
            if (pixels.Length != width * height * 4) throw new ArgumentException($"Picture '{name}' needs {width * height * 4} bytes.");
            return pixels;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// A picture painted on a worker from now on: a scene builder asks for its pictures and gets on with the build,
    /// and the first reader of the pixels (their upload, most often) waits for them or paints them itself.
    /// </summary>
    public static Picture PaintedAhead(string name, int width, int height, Func<byte[]> paint)
    {
        var picture = new Picture(name, width, height, paint);
        ThreadPool.UnsafeQueueUserWorkItem(static p => p.PaintQuietly(), picture, preferLocal: false);
        return picture;
    }

    // A painter's failure is kept for the first reader of the pixels, who meets it on its own thread as before.
    private void PaintQuietly()
    {
        try
        {
            _ = _painting!.Value;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The reader meets it.
        }
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Finish();

    private byte[] Finish()
    {
        var pixels = _painting!.Value;
        Volatile.Write(ref _pixels, pixels);
        return pixels;
    }

    /// <summary>Set by the renderer: its texture for this picture.</summary>
    public object? RendererHandle { get; set; }

    public override string ToString() => Name;
}

/// <summary>A texture that a camera renders into and an image shows (the mirror views).</summary>
public sealed class RenderTarget(string name, int width, int height)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public object? RendererHandle { get; set; }
}
