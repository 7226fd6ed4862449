using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Meshes;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.Prefabs;

/// <summary>
/// The five buses, in the one order every list uses (menu display buses, prices, gameplay buses, walk-in paths).
/// Each bus is a drivable prefab, and a display model for the menu.
/// </summary>
public static partial class BusCatalog
{
    public static readonly IReadOnlyList<BusModel> Models =
    [
        new("City Runner", 0, 0.45f, 0.55f, 0.5f, 0.5f, new Rgba(0.97f, 0.76f, 0.1f), new Rgba(0.2f, 0.2f, 0.22f)),
        new("Metro Line", 700, 0.55f, 0.65f, 0.6f, 0.62f, new Rgba(0.86f, 0.16f, 0.14f), new Rgba(0.96f, 0.96f, 0.96f)),
        new("Green Hopper", 1500, 0.65f, 0.78f, 0.7f, 0.55f, new Rgba(0.2f, 0.66f, 0.34f), new Rgba(0.95f, 0.95f, 0.9f)),
        new("Coastline Coach", 2500, 0.82f, 0.7f, 0.8f, 0.85f, new Rgba(0.16f, 0.42f, 0.82f), new Rgba(0.8f, 0.82f, 0.86f)),
        new("Royal Express", 4000, 0.96f, 0.9f, 0.95f, 0.96f, new Rgba(0.42f, 0.2f, 0.6f), new Rgba(0.95f, 0.78f, 0.25f)),
    ];

    public const float Width = 2.55f;
    public const float FloorHeight = 0.55f;

    /// <summary>Length, height and look of each bus: city buses are low, coaches are long and tall.</summary>
    public static (float Length, float Height, bool Coach) Shape(int index) => index switch
    {
        0 => (11.0f, 3.0f, false),
        1 => (11.8f, 3.1f, false),
        2 => (12.0f, 3.2f, false),
        3 => (12.6f, 3.5f, true),
        _ => (13.0f, 3.6f, true),
    };

    /// <summary>Where the front door is, in the bus's own frame: on the right, just behind the front axle.</summary>
    public static Vector3 DoorPoint(int index)
    {
        var (l, _, _) = Shape(index);
        return new Vector3(Width / 2, 0, -l / 2 + 1.7f);
    }

    public const float WheelRadius = 0.5f;
    public const float TrackWidth = Width - 0.4f;

    /// <summary>Front and rear axle positions along the bus (its frame, forward is -Z).</summary>
    public static (float Front, float Rear) Axles(int index)
    {
        var (l, _, coach) = Shape(index);
        return coach ? (-l / 2 + 2.2f, l / 2 - 3.2f) : (-l / 2 + 2.4f, l / 2 - 2.8f);
    }

    private static readonly Lazy<MeshData> Wheel = new(() =>
    {
        var s = new MeshBuilder();
        s.CylinderX(Vector3.Zero, WheelRadius, 0.34f, new Rgba(0.08f, 0.08f, 0.08f), 12);
        s.CylinderX(Vector3.Zero, 0.28f, 0.38f, Palette.Metal, 8);
        return s.Build("bus_wheel");
    });

    /// <summary>How far the door stands ahead of the bus's centre; docking poses allow for it.</summary>
    public const float DoorAhead = 4.5f;

    private static readonly ConcurrentDictionary<int, MeshData> BodyMeshes = new();
    private static readonly ConcurrentDictionary<int, MeshData> DoorMeshes = new();

    /// <summary>The whole bus in one mesh, wheels included: the menu's display model.</summary>
    public static MeshData BodyMesh(int index) => BodyMeshes.GetOrAdd(index, i => MakeBody(i, wheels: true));

    /// <summary>The drivable bus's body: its driven wheels are objects of their own that turn and steer.</summary>
    public static MeshData ChassisMesh(int index) => ChassisMeshes.GetOrAdd(index, i => MakeBody(i, wheels: false));

    private static readonly ConcurrentDictionary<int, MeshData> ChassisMeshes = new();

    /// <summary>The body as the driver sees it from the seat: no windscreen pane or destination board in the way.</summary>
    public static MeshData CabMesh(int index) => CabMeshes.GetOrAdd(index, i => MakeBody(i, wheels: false, cab: true));

    private static readonly ConcurrentDictionary<int, MeshData> CabMeshes = new();

    private static MeshData MakeBody(int index, bool wheels, bool cab = false)
    {
        var model = Models[index];
        var (l, h, coach) = Shape(index);
        var w = Width;
        var s = new MeshBuilder();
        var body = model.Body;
        var trim = model.Trim;
        var bottom = 0.35f;
        var sill = coach ? 1.5f : 1.25f;
        var top = h - 0.35f;
        var door = DoorPoint(index);
        // Lower body, with a dark recess where the door panel closes.
        s.Block(new Vector3(0, (bottom + sill) / 2, 0), new Vector3(w, sill - bottom, l), body);
        s.Block(new Vector3(0, bottom + 0.12f, 0), new Vector3(w + 0.04f, 0.24f, l + 0.04f), trim);
        // Window band: glass with body-coloured pillars.
        s.Block(new Vector3(0, (sill + top) / 2, 0), new Vector3(w - 0.06f, top - sill, l - 0.1f), Palette.Glass);
        var pillars = (int)(l / 1.6f);
        for (var k = 1; k < pillars; k++)
        {
            var z = -l / 2 + 0.05f + k * (l - 0.1f) / pillars;
            s.Block(new Vector3(0, (sill + top) / 2, z), new Vector3(w + 0.02f, top - sill, 0.14f), body);
        }
        // Corner posts, leaving the rear window clear.
        foreach (var x in new[] { -1, 1 })
            foreach (var z in new[] { -1, 1 })
                s.Block(new Vector3(x * (w / 2 - 0.1f), (sill + top) / 2, z * (l / 2 - 0.1f)), new Vector3(0.22f, top - sill, 0.22f), body);
        // Roof, with a trim stripe and roof pods on city buses.
        s.Block(new Vector3(0, (top + h) / 2, 0), new Vector3(w, h - top, l), coach ? body : Rgba.White);
        s.Block(new Vector3(0, sill + 0.05f, 0), new Vector3(w + 0.03f, 0.12f, l + 0.03f), trim);
        if (!coach) s.Block(new Vector3(0, h + 0.18f, l * 0.15f), new Vector3(w * 0.8f, 0.36f, l * 0.35f), Palette.Metal);
        if (index == 4)
            for (var k = -1; k <= 1; k += 2)
                s.Block(new Vector3(k * (w / 2 + 0.02f), sill - 0.35f, 0), new Vector3(0.02f, 0.18f, l * 0.9f), trim);
        if (coach)
            for (var k = -1; k <= 1; k += 2)
                for (var j = -1; j <= 1; j++)
                    s.Block(new Vector3(k * (w / 2 + 0.01f), 0.85f, j * 2.6f + 0.8f), new Vector3(0.02f, 0.7f, 2.2f), trim.Scale(0.85f));
        // Front: big windscreen, destination board, lamps, bumper.
        var front = -l / 2;
        if (!cab)
        {
            s.Block(new Vector3(0, (sill + top) / 2 - 0.1f, front - 0.02f), new Vector3(w - 0.2f, top - sill + 0.3f, 0.04f), Palette.GlassLight.Scale(0.7f));
            s.Block(new Vector3(0, top + 0.02f, front - 0.03f), new Vector3(w - 0.5f, 0.26f, 0.04f), Rgba.Black);
            s.Block(new Vector3(0, top + 0.02f, front - 0.05f), new Vector3(w - 0.9f, 0.12f, 0.02f), new Rgba(1f, 0.6f, 0.1f));
        }
        for (var k = -1; k <= 1; k += 2)
        {
            s.Block(new Vector3(k * (w / 2 - 0.35f), 0.75f, front - 0.03f), new Vector3(0.4f, 0.2f, 0.05f), Palette.Lamp);
            s.Block(new Vector3(k * (w / 2 - 0.3f), 0.75f, -front + 0.03f), new Vector3(0.3f, 0.3f, 0.05f), Palette.Red);
        }
        // Mirrors on arms: the right one hangs forward of the windscreen, where the driver on the left can see it.
        var (leftMirror, rightMirror) = MirrorHeads(index);
        // The heads face back along the bus, so their glass faces the driver and the road behind.
        s.Block(leftMirror, MirrorHousing, Rgba.Black);
        s.BlockBetween(new Vector3(-w / 2 - 0.2f, leftMirror.Y + 0.15f, leftMirror.Z - 0.02f), new Vector3(-w / 2, leftMirror.Y + 0.19f, leftMirror.Z + 0.02f), Rgba.Black);
        s.Block(rightMirror, MirrorHousing, Rgba.Black);
        s.BlockBetween(new Vector3(rightMirror.X - 0.02f, rightMirror.Y + 0.25f, rightMirror.Z - 0.02f), new Vector3(rightMirror.X + 0.02f, rightMirror.Y + 0.29f, front + 0.1f), Rgba.Black);
        s.Block(new Vector3(0, 0.45f, front - 0.08f), new Vector3(w, 0.3f, 0.16f), trim);
        s.Block(new Vector3(0, 0.45f, -front + 0.08f), new Vector3(w, 0.3f, 0.16f), trim);
        // Door recess on the right.
        s.Block(new Vector3(w / 2 + 0.005f, (bottom + top) / 2, door.Z), new Vector3(0.02f, top - bottom, 1.2f), Rgba.Black);
        // A coach's tag axle is always part of the body; the driven wheels only in the display model.
        var (frontAxle, rearAxle) = Axles(index);
        var axles = new List<float>();
        if (coach) axles.Add(l / 2 - 1.9f);
        if (wheels) axles.AddRange([frontAxle, rearAxle]);
        foreach (var z in axles)
            for (var k = -1; k <= 1; k += 2)
            {
                s.CylinderX(new Vector3(k * (w / 2 - 0.2f), WheelRadius, z), WheelRadius, 0.34f, new Rgba(0.08f, 0.08f, 0.08f), 12);
                s.CylinderX(new Vector3(k * (w / 2 - 0.02f), WheelRadius, z), 0.28f, 0.04f, Palette.Metal, 8);
            }
        // Inside: floor and seat rows seen through the glass.
        s.Block(new Vector3(0, FloorHeight - 0.05f, 0), new Vector3(w - 0.1f, 0.1f, l - 0.3f), Palette.DarkMetal);
        foreach (var (pos, _) in SeatLayout(index))
        {
            s.Block(new Vector3(pos.X, FloorHeight + 0.45f, pos.Z), new Vector3(0.5f, 0.1f, 0.5f), trim.Scale(0.6f));
            s.Block(new Vector3(pos.X, FloorHeight + 0.8f, pos.Z + 0.25f), new Vector3(0.5f, 0.7f, 0.08f), trim.Scale(0.6f));
        }
        return s.Build(wheels ? $"bus_{index}" : cab ? $"bus_cab_{index}" : $"bus_chassis_{index}");
    }

    private static MeshData DoorMesh(int index) => DoorMeshes.GetOrAdd(index, i =>
    {
        var (_, h, coach) = Shape(i);
        var model = Models[i];
        var s = new MeshBuilder();
        var top = h - 0.35f;
        s.Block(new Vector3(0, (0.4f + top) / 2, 0), new Vector3(0.05f, top - 0.4f, 1.15f), model.Body);
        s.Block(new Vector3(0.01f, (0.4f + top) / 2 + 0.3f, 0), new Vector3(0.05f, top - 1.4f, 0.9f), Palette.GlassLight.Scale(0.8f));
        s.Block(new Vector3(0.03f, 1.1f, -0.4f), new Vector3(0.04f, 0.6f, 0.05f), Palette.Metal);
        return s.Build($"bus_door_{i}{(coach ? "c" : "")}");
    });

    /// <summary>
    /// Seat positions in the bus's frame (floor level under the cushion) and their aisle points, front to back,
    /// alternating left and right. Their trigger volumes sit on the aisle, one after another, so a passenger
    /// walking down the aisle meets one open seat at a time.
    /// </summary>
    public static List<(Vector3 Seat, Vector3 Aisle)> SeatLayout(int index)
    {
        var (l, _, _) = Shape(index);
        var seats = new List<(Vector3, Vector3)>();
        var rows = (int)((l - 4.2f) / 0.95f);
        var first = -l / 2 + 3.0f;
        for (var k = 0; k < rows; k++)
        {
            var z = first + k * 0.95f;
            var side = k % 2 == 0 ? -1 : 1;
            seats.Add((new Vector3(side * 0.75f, FloorHeight, z), new Vector3(0, FloorHeight, z)));
        }
        return seats;
    }

    /// <summary>The walk-in path, in the bus's frame: up to the door, in, and down the aisle past every seat.</summary>
    public static List<Vector3> WalkInNodes(int index)
    {
        var door = DoorPoint(index);
        var nodes = new List<Vector3>
        {
            new(door.X + 1.1f, 0.15f, door.Z),
            new(door.X - 0.2f, FloorHeight, door.Z),
            new(0, FloorHeight, door.Z + 0.4f),
        };
        foreach (var (_, aisle) in SeatLayout(index)) nodes.Add(aisle);
        nodes.Add(nodes[^1] + new Vector3(0, 0, 0.9f));
        return nodes;
    }
}
