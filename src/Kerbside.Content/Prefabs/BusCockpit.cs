using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Meshes;
using Kerbside.Game.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;
using static Kerbside.Content.Prefabs.BusCatalog;

namespace Kerbside.Content.Prefabs;

/// <summary>The driver's place: what the cockpit view sees of the bus from the seat.</summary>
internal static class BusCockpit
{
    public static readonly Rgba DashColor = new(0.16f, 0.17f, 0.19f);

    /// <summary>
    /// The seat the cockpit camera sits at, and the interior it sees: dashboard with the instrument cluster, a
    /// steering wheel that turns with the steering, the windscreen frame and the mirrors' glass. The interior is
    /// shown only while the camera is in the cockpit.
    /// </summary>
    public static CockpitInterior Build(Engine engine, SceneObject root, int index, CarController car, MeshRenderer body, VehicleMotion motion)
    {
        var eye = EyePoint(index);
        var rig = new SceneObject(engine, "Cockpit", root);
        var seat = new SceneObject(engine, "DriverEye", rig);
        seat.Transform.LocalPosition = eye;
        seat.Transform.LocalEulerAngles = new Vector3(-8, 0, 0);
        // The interior rides on the body, so the dash leans with the pillars round it.
        var interior = new SceneObject(engine, "Interior", body.SceneObject);
        interior.AddComponent<MeshRenderer>(r => r.Mesh = InteriorMesh(index));

        // The wheel lies low and flat, as in a bus, so the instruments show over its rim.
        var wheelAt = eye + new Vector3(0, -0.58f, -0.43f);
        var column = new SceneObject(engine, "SteeringColumn", interior);
        column.Transform.LocalPosition = wheelAt;
        column.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -60 * Maths.Deg2Rad);
        var wheel = new SceneObject(engine, "SteeringWheel", column);
        wheel.AddComponent<MeshRenderer>(r => r.Mesh = SteeringWheelMesh.Value);

        var cockpit = rig.AddComponent<CockpitInterior>(c =>
        {
            c.Car = car;
            c.Seat = seat.Transform;
            c.Interior = interior;
            c.Wheel = wheel.Transform;
            // The drawn wheel shows at most a little under half a turn each way, whatever the bus's lock.
            c.SteeringRatio = 150f / SteeringLock(index);
            c.Body = body;
            c.OutsideMesh = body.Mesh;
            c.CabMesh = BusMeshes.Cab(index);
            c.Motion = motion;
        });
        var clusterAt = eye + new Vector3(0, -0.315f, -0.69f);
        BusDashboard.Build(engine, interior, clusterAt, FacingEye(clusterAt, eye), cockpit);
        interior.SetActive(false);
        return cockpit;
    }

    /// <summary>Turns a flat part (its face along +Z) about the bus's X axis so it faces the eye.</summary>
    private static Quaternion FacingEye(Vector3 at, Vector3 eye)
    {
        var to = eye - at;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(to.Y, to.Z));
    }

    private static readonly ConcurrentDictionaryCache InteriorMeshes = new();

    private static MeshData InteriorMesh(int index) => InteriorMeshes.Get(index, () =>
    {
        var (l, h, coach) = Shape(index);
        var model = Models[index];
        var eye = EyePoint(index);
        var w = Width;
        var front = -l / 2;
        var sill = Sill(coach);
        var top = h - 0.35f;
        var dashTop = eye.Y - 0.2f;
        var dashBack = eye.Z - 0.74f;
        var s = new MeshBuilder();
        // Dashboard across the front, its back face carrying the instruments in front of the driver.
        s.BlockBetween(new Vector3(-w / 2 + 0.06f, sill - 0.35f, front + 0.06f), new Vector3(w / 2 - 0.06f, dashTop, dashBack), DashColor);
        s.BlockBetween(new Vector3(eye.X - 0.45f, dashTop, front + 0.3f), new Vector3(eye.X + 0.95f, dashTop + 0.05f, dashBack), DashColor.Scale(0.8f));
        // The cab floor up to the seat, over the body's trim that would shine through below the dash.
        s.BlockBetween(new Vector3(-w / 2 + 0.04f, sill - 0.4f, dashBack), new Vector3(w / 2 - 0.04f, sill - 0.08f, eye.Z + 0.6f), DashColor.Scale(0.7f));
        // A strip of the bus's own colour along the dash top, and the ticket machine on the right.
        s.BlockBetween(new Vector3(-w / 2 + 0.06f, dashTop - 0.04f, dashBack - 0.01f), new Vector3(w / 2 - 0.06f, dashTop - 0.01f, dashBack + 0.01f), model.Trim.Scale(0.8f));
        s.Block(new Vector3(eye.X + 1.3f, dashTop + 0.1f, dashBack + 0.1f), new Vector3(0.26f, 0.2f, 0.2f), Palette.DarkMetal);
        // Windscreen frame: the header and a sun visor over the driver (the front pillars are the body's).
        s.BlockBetween(new Vector3(-w / 2 + 0.02f, top - 0.14f, front + 0.03f), new Vector3(w / 2 - 0.02f, top + 0.02f, front + 0.3f), DashColor.Scale(1.3f));
        s.Box(new Vector3(eye.X, top - 0.2f, front + 0.42f), new Vector3(0.8f, 0.025f, 0.3f), new Rgba(0.3f, 0.3f, 0.32f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f));
        // Interior mirror at the top of the windscreen.
        s.Block(new Vector3(0.15f, top - 0.26f, front + 0.38f), new Vector3(0.34f, 0.1f, 0.03f), Rgba.Black);
        s.Block(new Vector3(0.15f, top - 0.26f, front + 0.4f), new Vector3(0.3f, 0.07f, 0.01f), Palette.GlassLight);
        // The outside mirrors' glass, seen from the seat (their housings are part of the body).
        var (left, right) = MirrorHeads(index);
        var glass = new Vector3(MirrorHousing.X - 0.04f, MirrorHousing.Y - 0.06f, 0.012f);
        var face = new Vector3(0, 0, MirrorHousing.Z / 2 + 0.006f);
        s.Block(left + face, glass, Palette.GlassLight.Scale(1.1f));
        s.Block(right + face, glass, Palette.GlassLight.Scale(1.1f));
        // The driver's seat back in the corner of the eye, and the floor of the cab.
        s.Block(new Vector3(eye.X, FloorHeight + 0.6f, eye.Z + 0.45f), new Vector3(0.55f, 0.9f, 0.1f), model.Trim.Scale(0.45f));
        return s.Build($"bus_cockpit_{index}");
    });

    private static readonly Lazy<MeshData> SteeringWheelMesh = new(() =>
    {
        // A rim of short bars round the wheel's axis (+Z towards the driver), three spokes, a hub and the column.
        var s = new MeshBuilder();
        const float r = 0.24f;
        const int bars = 18;
        var rim = new Rgba(0.14f, 0.14f, 0.15f);
        for (var i = 0; i < bars; i++)
        {
            var a = MathF.Tau * (i + 0.5f) / bars;
            var at = new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0);
            s.Box(at, new Vector3(MathF.Tau * r / bars + 0.012f, 0.035f, 0.04f), rim, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a));
        }
        foreach (var deg in new[] { 90f, 180f, 270f })
        {
            var a = deg * Maths.Deg2Rad;
            var at = new Vector3(MathF.Sin(a), MathF.Cos(a), 0) * (r / 2);
            s.Box(at, new Vector3(0.03f, r, 0.02f), Palette.DarkMetal, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a));
        }
        s.Cylinder(Vector3.Zero, 0.06f, 0.05f, Palette.DarkMetal, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        s.Box(new Vector3(0, 0.07f, 0.03f), new Vector3(0.04f, 0.03f, 0.01f), new Rgba(0.95f, 0.78f, 0.25f));
        // A pale mark at the top of the rim, so the wheel's turn shows from the seat.
        s.Box(new Vector3(0, r, 0), new Vector3(0.05f, 0.037f, 0.042f), new Rgba(0.75f, 0.74f, 0.7f));
        s.Block(new Vector3(0, 0, -0.25f), new Vector3(0.07f, 0.07f, 0.45f), Palette.DarkMetal);
        return s.Build("bus_steering_wheel");
    });

    /// <summary>A small thread-safe cache of one mesh per bus index.</summary>
    private sealed class ConcurrentDictionaryCache
    {
        private readonly System.Collections.Concurrent.ConcurrentDictionary<int, MeshData> _meshes = new();

        public MeshData Get(int index, Func<MeshData> make) => _meshes.GetOrAdd(index, _ => make());
    }
}
