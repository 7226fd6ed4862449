/*
 * Builds box figures as small trees of scene objects and gives each an Animator whose clips pose
 * them. Figure does the assembly: Limb hangs a shared white mesh at each joint and tints it from
 * the Outfit, and the clips then find the parts by path, such as "Torso/ArmL". Object names,
 * nesting and joint heights therefore have to agree between Figure and the clip methods. Passenger
 * and DropPassenger start from Figure and add a path walker that is off until something enables
 * it.
 */
using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Prefabs;

/// <summary>Clothes and skin of one figure.</summary>
public readonly record struct Outfit(Rgba Shirt, Rgba Trousers, Rgba Skin, Rgba Hair);

/// <summary>
/// Low-poly people: a figure of boxes with hips, legs, torso, arms and head as separate parts, so that animator
/// states can swing them. The figure's origin is between its feet, facing forward (-Z).
/// </summary>
public static class People
{
    /// <summary>
    /// Given to both kinds of passenger walker. WalkClip's 0.8 s stride is not derived from it, so
    /// a new speed leaves the legs swinging at the old rate.
    /// </summary>
    public const float WalkSpeed = 1.5f;

    /// <summary>
    /// The box runs from y = 0 down to -0.9, so the object's origin is the hip and a rotation
    /// swings the leg from there. With the hips at 0.95 the sole stands at 0.05.
    /// </summary>
    private static readonly Lazy<MeshData> Leg = new(() => Part(new Vector3(0, -0.45f, 0), new Vector3(0.17f, 0.9f, 0.2f), "leg"));
    private static readonly Lazy<MeshData> Arm = new(() => Part(new Vector3(0, -0.3f, 0), new Vector3(0.12f, 0.62f, 0.14f), "arm"));
    private static readonly Lazy<MeshData> Torso = new(() => Part(new Vector3(0, 0.32f, 0), new Vector3(0.44f, 0.64f, 0.26f), "torso"));
    private static readonly Lazy<MeshData> Head = new(() =>
    {
        var s = new MeshBuilder();
        s.Block(new Vector3(0, 0.14f, 0), new Vector3(0.24f, 0.27f, 0.25f), Rgba.White);
        return s.Build("head");
    });
    /// <summary>
    /// Spans 0.26 to 0.34 and is slightly wider than the head, whose top is at 0.275, so it wraps
    /// the crown without coplanar faces.
    /// </summary>
    private static readonly Lazy<MeshData> Hair = new(() => Part(new Vector3(0, 0.3f, 0.02f), new Vector3(0.26f, 0.08f, 0.27f), "hair"));
    private static readonly Lazy<MeshData> Cap = new(() =>
    {
        var s = new MeshBuilder();
        s.Block(new Vector3(0, 0.31f, 0), new Vector3(0.28f, 0.1f, 0.29f), Rgba.White);
        s.Block(new Vector3(0, 0.27f, -0.18f), new Vector3(0.26f, 0.03f, 0.12f), Rgba.White);
        return s.Build("cap");
    });

    /// <summary>
    /// The mesh is white and shared between figures; the colour comes from the renderer's tint in
    /// Limb, so a part must not be coloured here.
    /// </summary>
    private static MeshData Part(Vector3 center, Vector3 size, string name)
    {
        var s = new MeshBuilder();
        s.Block(center, size, Rgba.White, bottom: true);
        return s.Build(name);
    }

    public static readonly Outfit[] Outfits =
    [
        new(new(0.85f, 0.25f, 0.2f), new(0.2f, 0.25f, 0.4f), new(0.94f, 0.78f, 0.64f), new(0.25f, 0.15f, 0.08f)),
        new(new(0.2f, 0.55f, 0.85f), new(0.3f, 0.3f, 0.32f), new(0.62f, 0.44f, 0.3f), new(0.1f, 0.08f, 0.06f)),
        new(new(0.95f, 0.8f, 0.2f), new(0.15f, 0.3f, 0.2f), new(0.98f, 0.86f, 0.74f), new(0.8f, 0.6f, 0.25f)),
        new(new(0.3f, 0.7f, 0.35f), new(0.45f, 0.35f, 0.25f), new(0.45f, 0.3f, 0.2f), new(0.05f, 0.05f, 0.05f)),
        new(new(0.7f, 0.35f, 0.75f), new(0.2f, 0.2f, 0.22f), new(0.9f, 0.72f, 0.58f), new(0.55f, 0.3f, 0.15f)),
        new(new(0.95f, 0.95f, 0.95f), new(0.15f, 0.18f, 0.3f), new(0.76f, 0.56f, 0.4f), new(0.3f, 0.3f, 0.3f)),
    ];

    /// <summary>
    /// Figure tints the cap with the Hair colour, so with cap set this last dark blue colours the
    /// cap.
    /// </summary>
    public static readonly Outfit Police = new(new(0.16f, 0.22f, 0.45f), new(0.1f, 0.12f, 0.22f), new(0.9f, 0.74f, 0.6f), new(0.1f, 0.12f, 0.25f));
    public static readonly Outfit DriverOutfit = new(new(0.3f, 0.42f, 0.62f), new(0.15f, 0.15f, 0.18f), new(0.88f, 0.7f, 0.56f), new(0.2f, 0.15f, 0.1f));

    /// <summary>
    /// The position is relative to the parent and becomes the point the part rotates about.
    /// </summary>
    private static SceneObject Limb(Engine engine, string name, SceneObject parent, Vector3 at, MeshData mesh, Rgba tint)
    {
        var o = new SceneObject(engine, name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Tint = tint;
        });
        return o;
    }

    /// <summary>The figure alone: parts and an animator with "Idle", "Walk" and "Sitting" (and "HandUp" for police).</summary>
    public static SceneObject Figure(Engine engine, string name, SceneObject? parent, Outfit outfit, bool cap = false, string defaultState = "Idle")
    {
        var root = new SceneObject(engine, name, parent);
        var hips = new SceneObject(engine, "Hips", root);
        // Hips and Torso are siblings at the same height, not parent and child, so a clip that
        // raises or lowers the body has to move both alike.
        hips.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
        Limb(engine, "LegL", hips, new Vector3(-0.12f, 0, 0), Leg.Value, outfit.Trousers);
        Limb(engine, "LegR", hips, new Vector3(0.12f, 0, 0), Leg.Value, outfit.Trousers);
        var torso = Limb(engine, "Torso", root, new Vector3(0, 0.95f, 0), Torso.Value, outfit.Shirt);
        Limb(engine, "ArmL", torso, new Vector3(-0.29f, 0.6f, 0), Arm.Value, outfit.Shirt);
        Limb(engine, "ArmR", torso, new Vector3(0.29f, 0.6f, 0), Arm.Value, outfit.Shirt);
        var head = Limb(engine, "Head", torso, new Vector3(0, 0.66f, 0), Head.Value, outfit.Skin);
        Limb(engine, cap ? "Cap" : "Hair", head, Vector3.Zero, cap ? Cap.Value : Hair.Value, outfit.Hair);
        root.AddComponent<Animator>(a =>
        {
            a.States["Idle"] = IdleClip();
            a.States["Walk"] = WalkClip();
            a.States["Sitting"] = SittingClip();
            // Only capped figures get this state, so a defaultState of "HandUp" needs cap to be
            // true.
            if (cap) a.States["HandUp"] = HandUpClip();
            a.DefaultState = defaultState;
        });
        return root;
    }

    /// <summary>
    /// A passenger: the figure tagged with a passenger tag, a path walker (disabled until a stop calls it) and a
    /// solid box collider that the bus's seats notice.
    /// </summary>
    public static SceneObject Passenger(Engine engine, string name, SceneObject parent, string tag, Outfit outfit)
    {
        var p = Figure(engine, name, parent, outfit);
        p.Tag = tag;
        // PathFollow stays unset here, unlike in DropPassenger, so the path has to be supplied
        // from outside.
        p.AddComponent<PathWalker>(w =>
        {
            w.speed = WalkSpeed;
            w.rotationSpeed = 8f;
            w.pathName = "walk-in";
            w.Enabled = false;
        });
        p.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, 0.9f, 0);
            c.Size = new Vector3(0.5f, 1.8f, 0.4f);
        });
        return p;
    }

    /// <summary>A passenger who leaves the bus at a terminal along a path of its own; hidden until then.</summary>
    public static SceneObject DropPassenger(Engine engine, string name, SceneObject parent, Outfit outfit, EditorPath path)
    {
        var p = Figure(engine, name, parent, outfit);
        p.AddComponent<PathWalker>(w =>
        {
            w.speed = WalkSpeed;
            w.rotationSpeed = 8f;
            w.PathFollow = path;
            w.pathName = path.SceneObject.Name;
            w.Enabled = false;
        });
        // Two switches hold this figure back, the inactive object and the disabled walker;
        // activating the object alone shows it standing still.
        p.SetActive(false);
        return p;
    }

    /// <summary>
    /// Length is assigned after the tracks are added, so the given value is final. For a looping
    /// clip it should equal the last key time, as in Idle (3) and Walk (0.8).
    /// </summary>
    private static AnimationClip Pose(string name, bool loop, float length, Action<AnimationClip> tracks)
    {
        var clip = new AnimationClip(name) { Loop = loop };
        tracks(clip);
        clip.Length = length;
        return clip;
    }

    // Every state keys every part, so switching states never leaves a limb in the last state's pose.
    private static void Standing(AnimationClip c, float hipsY = 0.95f)
    {
        // Key takes the time first, then x, y and z. A single key holds its value for the whole
        // clip.
        c.Track("Hips", TrackProperty.LocalPosition).Key(0, 0, hipsY, 0);
        c.Track("Torso", TrackProperty.LocalPosition).Key(0, 0, hipsY, 0);
    }

    /// <summary>
    /// First and last keys match so the loop closes without a jump. The Z angles have opposite
    /// signs to lean each arm outward.
    /// </summary>
    private static AnimationClip IdleClip() => Pose("Idle", true, 3f, c =>
    {
        Standing(c);
        c.Track("Hips/LegL", TrackProperty.LocalEuler).Key(0, 0);
        c.Track("Hips/LegR", TrackProperty.LocalEuler).Key(0, 0);
        c.Track("Torso/ArmL", TrackProperty.LocalEuler).Key(0, 0, 0, -4).Key(1.5f, 3, 0, -6).Key(3f, 0, 0, -4);
        c.Track("Torso/ArmR", TrackProperty.LocalEuler).Key(0, 0, 0, 4).Key(1.5f, 3, 0, 6).Key(3f, 0, 0, 4);
        c.Track("Torso/Head", TrackProperty.LocalEuler).Key(0, 0, -10).Key(1.5f, 0, 12).Key(3f, 0, -10);
    });

    private static AnimationClip WalkClip() => Pose("Walk", true, 0.8f, c =>
    {
        // The body is lowest at 0, 0.4 and 0.8 s, when the legs are spread 28 degrees each way,
        // and highest midway as they pass each other. Torso repeats the Hips keys so the two do
        // not come apart.
        c.Track("Hips", TrackProperty.LocalPosition).Key(0, 0, 0.95f).Key(0.2f, 0, 1.0f).Key(0.4f, 0, 0.95f).Key(0.6f, 0, 1.0f).Key(0.8f, 0, 0.95f);
        c.Track("Torso", TrackProperty.LocalPosition).Key(0, 0, 0.95f).Key(0.2f, 0, 1.0f).Key(0.4f, 0, 0.95f).Key(0.6f, 0, 1.0f).Key(0.8f, 0, 0.95f);
        c.Track("Hips/LegL", TrackProperty.LocalEuler).Key(0, 28).Key(0.4f, -28).Key(0.8f, 28);
        c.Track("Hips/LegR", TrackProperty.LocalEuler).Key(0, -28).Key(0.4f, 28).Key(0.8f, -28);
        // Each arm swings against the leg on its own side: at time 0 the left leg is forward at 28
        // and the left arm back at -24.
        c.Track("Torso/ArmL", TrackProperty.LocalEuler).Key(0, -24).Key(0.4f, 24).Key(0.8f, -24);
        c.Track("Torso/ArmR", TrackProperty.LocalEuler).Key(0, 24).Key(0.4f, -24).Key(0.8f, 24);
        c.Track("Torso/Head", TrackProperty.LocalEuler).Key(0, 0);
    });

    /// <summary>
    /// Not looped, because the last pose differs from the first and a repeat would snap the figure
    /// back to standing every 0.4 s.
    /// </summary>
    private static AnimationClip SittingClip() => Pose("Sitting", false, 0.4f, c =>
    {
        c.Track("Hips", TrackProperty.LocalPosition).Key(0, 0, 0.95f).Key(0.4f, 0, 0.55f);
        c.Track("Torso", TrackProperty.LocalPosition).Key(0, 0, 0.95f).Key(0.4f, 0, 0.55f);
        // A leg is one rigid box without a knee, so at 88 degrees it sticks out almost level in
        // front while the hips drop by 0.4.
        c.Track("Hips/LegL", TrackProperty.LocalEuler).Key(0, 0).Key(0.4f, 88);
        c.Track("Hips/LegR", TrackProperty.LocalEuler).Key(0, 0).Key(0.4f, 88);
        c.Track("Torso/ArmL", TrackProperty.LocalEuler).Key(0, 0).Key(0.4f, 35);
        c.Track("Torso/ArmR", TrackProperty.LocalEuler).Key(0, 0).Key(0.4f, 35);
        c.Track("Torso/Head", TrackProperty.LocalEuler).Key(0, 0);
    });

    private static AnimationClip HandUpClip() => Pose("HandUp", false, 0.5f, c =>
    {
        Standing(c);
        c.Track("Hips/LegL", TrackProperty.LocalEuler).Key(0, 0);
        c.Track("Hips/LegR", TrackProperty.LocalEuler).Key(0, 0);
        c.Track("Torso/ArmL", TrackProperty.LocalEuler).Key(0, 0);
        // Positive X swings a hanging limb forward, so 168 degrees carries the right arm past
        // level to nearly upright.
        c.Track("Torso/ArmR", TrackProperty.LocalEuler).Key(0, 0).Key(0.5f, 168, 0, -12);
        c.Track("Torso/Head", TrackProperty.LocalEuler).Key(0, 0);
    });
}
