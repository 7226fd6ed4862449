using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Meshes;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using static Kerbside.Content.Prefabs.BusCatalog;

namespace Kerbside.Content.Prefabs;

/// <summary>The buses' meshes, made once per bus and shared by every copy of it.</summary>
internal static class BusMeshes
{
    public static readonly Lazy<MeshData> Wheel = new(() =>
    {
        var s = new MeshBuilder();
        s.CylinderX(Vector3.Zero, WheelRadius, 0.34f, new Rgba(0.08f, 0.08f, 0.08f), 12);
        s.CylinderX(Vector3.Zero, 0.28f, 0.38f, Palette.Metal, 8);
        return s.Build("bus_wheel");
    });

    public static readonly Lazy<MeshData> LampCube = new(() =>
    {
        var s = new MeshBuilder();
        s.Block(Vector3.Zero, new Vector3(0.1f), Rgba.White);
        return s.Build("lamp_cube");
    });

    private static readonly ConcurrentDictionary<int, MeshData> BodyMeshes = new();
    private static readonly ConcurrentDictionary<int, MeshData> DoorMeshes = new();
    private static readonly ConcurrentDictionary<int, MeshData> ChassisMeshes = new();
    private static readonly ConcurrentDictionary<int, MeshData> CabMeshes = new();

    /// <summary>The whole bus in one mesh, wheels included: the menu's display model.</summary>
    public static MeshData Body(int index) => BodyMeshes.GetOrAdd(index, i => MakeBody(i, wheels: true));

    /// <summary>The drivable bus's body: its driven wheels are objects of their own that turn and steer.</summary>
    public static MeshData Chassis(int index) => ChassisMeshes.GetOrAdd(index, i => MakeBody(i, wheels: false));

    /// <summary>The body as the driver sees it from the seat: no windscreen pane or destination board in the way.</summary>
    public static MeshData Cab(int index) => CabMeshes.GetOrAdd(index, i => MakeBody(i, wheels: false, cab: true));

    private static MeshData MakeBody(int index, bool wheels, bool cab = false)
    {
        var s = new MeshBuilder();
        AddShell(s, index);
        AddFront(s, index, cab);
        AddMirrorsAndBumpers(s, index);
        AddWheels(s, index, wheels);
        AddInside(s, index);
        return s.Build(wheels ? $"bus_{index}" : cab ? $"bus_cab_{index}" : $"bus_chassis_{index}");
    }

    private const float Bottom = 0.35f;

    private static float Top(float height) => height - 0.35f;

    /// <summary>Lower body, window band, corner posts and roof, with the trim that tells the buses apart.</summary>
    private static void AddShell(MeshBuilder s, int index)
    {
        var model = Models[index];
        var (l, h, coach) = Shape(index);
        var w = Width;
        var body = model.Body;
        var trim = model.Trim;
        var sill = Sill(coach);
        var top = Top(h);
        // Lower body, with a dark recess where the door panel closes.
        s.Block(new Vector3(0, (Bottom + sill) / 2, 0), new Vector3(w, sill - Bottom, l), body);
        s.Block(new Vector3(0, Bottom + 0.12f, 0), new Vector3(w + 0.04f, 0.24f, l + 0.04f), trim);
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
    }

    /// <summary>Front: big windscreen, destination board (both left out of the cab view), and the lamps front and back.</summary>
    private static void AddFront(MeshBuilder s, int index, bool cab)
    {
        var (l, h, coach) = Shape(index);
        var w = Width;
        var sill = Sill(coach);
        var top = Top(h);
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
        // Number plates, front and back: their letters are the material's.
        foreach (var z in new[] { front - 0.03f, -front + 0.03f })
            s.Block(new Vector3(0, PlateHeight, z), new Vector3(PlateSize.X, PlateSize.Y, 0.04f), Palette.Plate);
    }

    /// <summary>Mirrors on their arms, the bumpers, and the door's recess on the right.</summary>
    private static void AddMirrorsAndBumpers(MeshBuilder s, int index)
    {
        var trim = Models[index].Trim;
        var (l, h, _) = Shape(index);
        var w = Width;
        var front = -l / 2;
        var door = DoorPoint(index);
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
        var top = Top(h);
        s.Block(new Vector3(w / 2 + 0.005f, (Bottom + top) / 2, door.Z), new Vector3(0.02f, top - Bottom, 1.2f), Rgba.Black);
    }

    /// <summary>A coach's tag axle is always part of the body; the driven wheels only in the display model.</summary>
    private static void AddWheels(MeshBuilder s, int index, bool wheels)
    {
        var (l, _, coach) = Shape(index);
        var w = Width;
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
    }

    /// <summary>Inside: floor and seat rows seen through the glass.</summary>
    private static void AddInside(MeshBuilder s, int index)
    {
        var trim = Models[index].Trim;
        var (l, _, _) = Shape(index);
        s.Block(new Vector3(0, FloorHeight - 0.05f, 0), new Vector3(Width - 0.1f, 0.1f, l - 0.3f), Palette.DarkMetal);
        foreach (var (pos, _) in SeatLayout(index))
        {
            s.Block(new Vector3(pos.X, FloorHeight + 0.45f, pos.Z), new Vector3(0.5f, 0.1f, 0.5f), trim.Scale(0.6f));
            s.Block(new Vector3(pos.X, FloorHeight + 0.8f, pos.Z + 0.25f), new Vector3(0.5f, 0.7f, 0.08f), trim.Scale(0.6f));
        }
    }

    public static MeshData Door(int index) => DoorMeshes.GetOrAdd(index, i =>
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
}
