using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Platform.App;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Which material a vertex is drawn with. The city and the buses are painted from a few named colours, so the
/// paint, the way a face points and how high it stands tell a road from a pavement, a kerb, a wall or a roof,
/// as they already tell window glass for the lights at night. A paint not listed keeps its flat colour.
/// </summary>
public static class SurfaceKinds
{
    private enum Paint : byte { Other, Road, Marking, Pavement, Kerb, Facade, RoofTiles, Glass, Leaves, Grass, BusBody, BusGlass, Plate, Lamp }

    /// <summary>How each tile lies on its faces (metres to tile units): x, y the scale along the face and up it (or
    /// along x and z on a flat one), z, w the offsets. Read by the lit shader in the order of <see cref="Surface"/>.</summary>
    public static readonly Vector4[] TileMaps = MakeTileMaps();

    private static readonly Dictionary<uint, Paint> CityPaints = MakeCityPaints();
    private static readonly Dictionary<uint, Paint> BusPaints = MakeBusPaints();

    /// <summary>Classifies the vertices of one mesh (bus meshes are told by their name), remembering the last paint looked up (faces share theirs).</summary>
    public sealed class Classifier
    {
        private readonly Dictionary<uint, Paint> _paints;
        private readonly bool _door;
        private uint _lastKey = uint.MaxValue;
        private Paint _last;

        public Classifier(string meshName)
        {
            var bus = meshName.StartsWith("bus_", StringComparison.Ordinal) && !meshName.StartsWith("bus_wheel", StringComparison.Ordinal);
            _paints = bus ? BusPaints : CityPaints;
            _door = meshName.StartsWith("bus_door", StringComparison.Ordinal);
        }

        public Surface Of(Rgba color, Vector3 normal, Vector3 position)
        {
            var key = Key(color);
            if (key != _lastKey)
            {
                _lastKey = key;
                _last = _paints.GetValueOrDefault(key);
            }
            var top = normal.Y > 0.9f;
            var upright = MathF.Abs(normal.Y) < 0.3f;
            return _last switch
            {
                Paint.Road when top => Surface.Asphalt,
                Paint.Marking when top && position.Y < 0.1f => Surface.LanePaint,
                Paint.Pavement when top => Surface.Slabs,
                Paint.Pavement when upright && position.Y <= 0.3f => Surface.Kerb,
                Paint.Kerb when upright => Surface.Kerb,
                Paint.Facade when upright => Surface.Facade,
                Paint.Facade when top => Surface.FlatRoof,
                Paint.RoofTiles when normal.Y > 0.3f => Surface.RoofTiles,
                // Window bands start a storey up; lower glass is a parked car's.
                Paint.Glass when upright && position.Y >= 2.1f => Surface.WindowGrid,
                Paint.Leaves => Surface.Foliage,
                Paint.Grass when top => Surface.Grass,
                Paint.BusBody when upright => _door ? Surface.BusDoor : Surface.Livery,
                Paint.BusGlass => Surface.BusGlass,
                Paint.Plate when upright => Surface.Plate,
                _ => Surface.None,
            };
        }
    }

    private static uint Key(Rgba c) =>
        (uint)GpuMeshes.B(c.R) | (uint)GpuMeshes.B(c.G) << 8 | (uint)GpuMeshes.B(c.B) << 16 | (uint)GpuMeshes.B(c.A) << 24;

    private static Dictionary<uint, Paint> MakeCityPaints()
    {
        var d = new Dictionary<uint, Paint>();
        void Add(Paint p, params Rgba[] colors)
        {
            foreach (var c in colors) d.TryAdd(Key(c), p);
        }
        Add(Paint.Road, Palette.Asphalt, Palette.AsphaltDark);
        Add(Paint.Marking, Palette.Marking, Palette.MarkingYellow);
        Add(Paint.Pavement, Palette.Pavement);
        Add(Paint.Kerb, Palette.Kerb);
        // Podiums are a shade darker than their towers, parapets darker again.
        foreach (var f in Palette.Facades) Add(Paint.Facade, f, f.Scale(0.9f), f.Scale(0.85f), f.Scale(0.9f).Scale(0.85f));
        Add(Paint.Facade, new Rgba(0.55f, 0.58f, 0.52f));
        Add(Paint.RoofTiles, new Rgba(0.62f, 0.28f, 0.22f));
        Add(Paint.Glass, Palette.Glass, Palette.GlassLight.Scale(0.8f));
        Add(Paint.Leaves, Palette.Leaves, Palette.LeavesLight);
        Add(Paint.Grass, Palette.Grass, Palette.GrassDark);
        return d;
    }

    private static Dictionary<uint, Paint> MakeBusPaints()
    {
        var d = new Dictionary<uint, Paint>();
        void Add(Paint p, params Rgba[] colors)
        {
            foreach (var c in colors) d.TryAdd(Key(c), p);
        }
        Add(Paint.BusGlass, Palette.Glass, Palette.GlassLight.Scale(0.7f), Palette.GlassLight.Scale(0.8f));
        Add(Paint.Plate, Palette.Plate);
        // Lamps and black parts keep their flat colour, even where a model's trim shares it.
        Add(Paint.Lamp, Palette.Lamp, Palette.Red, Rgba.Black);
        foreach (var m in BusCatalog.Models) Add(Paint.BusBody, m.Body, m.Trim, Rgba.White);
        return d;
    }

    private static Vector4[] MakeTileMaps()
    {
        var maps = new Vector4[SurfacePixels.TileCount];
        Array.Fill(maps, new Vector4(0.25f, 0.25f, 0, 0));
        void Set(Surface s, float across, float up, float acrossOffset = 0, float upFrom = 0) =>
            maps[(int)s] = new Vector4(1 / across, 1 / up, acrossOffset, -upFrom / up);
        Set(Surface.Asphalt, 8, 8);
        Set(Surface.LanePaint, 4, 4);
        Set(Surface.Slabs, 2.4f, 2.4f);
        Set(Surface.Kerb, 2, 0.6f);
        // Storeys are 3.2 m, their window bands 2.2 m above each floor; the ground floor's shop front is picked
        // by height in the shader.
        Set(Surface.Facade, 4, 3.2f, 0, 2.2f);
        Set(Surface.WindowGrid, 2.7f, 3.2f, 0, 2.2f);
        Set(Surface.FlatRoof, 6, 6);
        Set(Surface.RoofTiles, 3, 3);
        Set(Surface.Foliage, 2, 2);
        Set(Surface.Grass, 4, 4);
        Set(Surface.Livery, 4, 4);
        Set(Surface.BusGlass, 3, 3);
        // Plates are centred across the bus.
        Set(Surface.Plate, BusCatalog.PlateSize.X, BusCatalog.PlateSize.Y, 0.5f, BusCatalog.PlateHeight - BusCatalog.PlateSize.Y / 2);
        // The door leaf, 1.15 m wide round its hinge line's middle, from 0.4 m to about 3 m.
        Set(Surface.BusDoor, 1.15f, 2.6f, 0.5f, 0.4f);
        return maps;
    }
}
