using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Game.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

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

    /// <summary>The number plates front and back: their size, and the height of their middle.</summary>
    public static readonly Vector2 PlateSize = new(0.52f, 0.12f);

    public const float PlateHeight = 0.75f;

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

    /// <summary>Where the driver's eyes are, in the bus's frame: above the seat, ahead of the figure's head.</summary>
    public static Vector3 EyePoint(int index)
    {
        var (l, _, coach) = Shape(index);
        return new Vector3(-0.62f, Sill(coach) + 0.62f, -l / 2 + 1.25f);
    }

    internal static float Sill(bool coach) => coach ? 1.5f : 1.25f;

    /// <summary>An outside mirror's head: wide across the bus, its glass on the back face.</summary>
    public static readonly Vector3 MirrorHousing = new(0.28f, 0.5f, 0.08f);

    /// <summary>The outside mirror heads: the left one on a short arm, the right one hung well forward so the driver sees it.</summary>
    public static (Vector3 Left, Vector3 Right) MirrorHeads(int index)
    {
        var (l, h, _) = Shape(index);
        var top = h - 0.35f;
        var front = -l / 2;
        return (new Vector3(-(Width / 2 + 0.25f), top - 0.4f, front + 0.25f), new Vector3(Width / 2 + 0.05f, top - 0.3f, front - 0.7f));
    }

    /// <summary>How far the door stands ahead of the bus's centre; docking poses allow for it.</summary>
    public const float DoorAhead = 4.5f;

    /// <summary>The whole bus in one mesh, wheels included: the menu's display model.</summary>
    public static MeshData BodyMesh(int index) => BusMeshes.Body(index);

    /// <summary>The menu's model of a bus: the same look, no physics.</summary>
    public static SceneObject BuildDisplayModel(Engine engine, int index, SceneObject? parent) => BusPrefab.BuildDisplayModel(engine, index, parent);

    /// <summary>The drivable bus with everything the game addresses on it. Built inactive.</summary>
    public static BusParts Build(Engine engine, int index, SceneObject? parent, Vector3 position, Quaternion rotation) =>
        BusPrefab.Build(engine, index, parent, position, rotation);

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
