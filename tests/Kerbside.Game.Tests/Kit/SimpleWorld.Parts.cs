/*
 * Makes the small objects from which Build and its helpers assemble levels, buses and scenery.
 * Each scene factory creates a SceneObject under the given parent, or as a root when that is null,
 * places it and adds its components. Only MirrorCamera also switches its result off; the others
 * return it active and leave hiding it to the caller. Visible bodies take their mesh from Box and
 * zone signs their picture from Plain, and nothing is remembered between calls.
 */
using System.Numerics;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Tests.Kit;

/// <summary>The stand-in world's building blocks: zones, cameras, figures, walkers, paths, solids, pictures and meshes.</summary>
public static partial class SimpleWorld
{
    /// <summary>A mission zone: overlap-only volume (no trigger, so only the bus's trigger volume reports it), with a sign.</summary>
    private static SceneObject Zone(Engine engine, SceneObject? parent, string name, string tag, Vector3 at, Rgba color)
    {
        var zone = new SceneObject(engine, name, parent) { Tag = tag };
        zone.Transform.Position = at;
        zone.AddComponent<BoxCollider>(c =>
        {
            // Raising the centre by half the height stands the volume on the given point: at a
            // height of 4 it covers 0 to 4 above the ground.
            c.Size = FinishSize;
            c.Center = new Vector3(0, FinishSize.Y / 2, 0);
        });
        zone.AddComponent<SpriteRenderer>(s =>
        {
            s.Picture = Plain($"{tag}Sign", color);
            s.Size = new Vector2(2, 2);
        });
        return zone;
    }

    private static SceneObject ViewCamera(Engine engine, string name, SceneObject? parent, Vector3 at, Vector3 lookAt)
    {
        var cam = new SceneObject(engine, name, parent);
        cam.Transform.Position = at;
        // LookAt aims from the current position, so the camera has to be placed first.
        cam.Transform.LookAt(lookAt);
        cam.AddComponent<Camera>(c => c.Depth = 1);
        return cam;
    }

    private static SceneObject MirrorCamera(Engine engine, string name, SceneObject parent, Vector3 local, RenderTarget target)
    {
        var cam = new SceneObject(engine, name, parent);
        cam.Transform.LocalPosition = local;
        // Half a turn about the vertical faces the camera backwards along the bus. Position and
        // rotation are local, so it rides with its parent.
        cam.Transform.LocalRotation = Maths.Euler(0, 180, 0);
        cam.AddComponent<Camera>(c =>
        {
            c.Target = target;
            c.Depth = -1;
        });
        cam.SetActive(false);
        return cam;
    }

    /// <summary>
    /// The origin is at the feet: the body covers heights 0 to 1.2, and the head, centred at 1.4,
    /// covers 1.24 to 1.56.
    /// </summary>
    private static SceneObject Figure(Engine engine, string name, SceneObject? parent, Vector3 at, Rgba color)
    {
        var o = new SceneObject(engine, name, parent);
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>(r => r.Mesh = Box(new Vector3(0.5f, 1.2f, 0.35f), color, new Vector3(0, 0.6f, 0)));
        var head = new SceneObject(engine, "Head", o);
        head.AddComponent<MeshRenderer>(r => r.Mesh = Box(new Vector3(0.32f), new Rgba(0.95f, 0.8f, 0.65f), new Vector3(0, 1.4f, 0)));
        return o;
    }

    private static SceneObject Walker(Engine engine, string name, SceneObject? parent, Vector3 at, EditorPath path, Vector3 size, Rgba color,
        bool animated, float speed = 6f, bool animatorOn = true)
    {
        var o = new SceneObject(engine, name, parent);
        o.Transform.Position = at;
        // The mesh hangs on a child so that the walk clip can bob it by 0.08 without shifting the
        // root, which carries the collider and the PathWalker.
        var look = new SceneObject(engine, "Look", o);
        look.AddComponent<MeshRenderer>(r => r.Mesh = Box(size, color, new Vector3(0, size.Y / 2, 0)));
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0, size.Y / 2, 0);
        });
        o.AddComponent<PathWalker>(m =>
        {
            m.PathFollow = path;
            m.speed = speed;
            // Starts disabled, so the walker stands still until something enables it.
            m.Enabled = false;
        });
        if (animated)
        {
            var walk = new AnimationClip("Walk") { Loop = true };
            walk.Track("Look", TrackProperty.LocalPosition).Key(0, 0, 0).Key(0.25f, 0, 0.08f).Key(0.5f, 0, 0);
            // Squad cars wait with their animators off until the escort sets off.
            o.AddComponent<Animator>(a =>
            {
                a.States["Walk"] = walk;
                // Counts only when animated is true; without an Animator the argument has no
                // effect.
                a.Enabled = animatorOn;
            });
        }
        return o;
    }

    private static EditorPath Path(Engine engine, SceneObject? parent, string name, Vector3[] nodes)
    {
        var o = new SceneObject(engine, name, parent);
        for (var i = 0; i < nodes.Length; i++)
        {
            var n = new SceneObject(engine, $"Node{i}", o);
            n.Transform.Position = nodes[i];
        }
        var path = o.AddComponent<EditorPath>();
        // Rebuilt last, once every node exists and stands at its final position.
        path.Rebuild();
        return path;
    }

    /// <summary>
    /// Unlike a Figure or Walker, the box is centred on its position, so callers pass half the
    /// height as Y: 2.5 for the signal of height 5.
    /// </summary>
    private static SceneObject Solid(Engine engine, string name, SceneObject? parent, Vector3 at, Vector3 size, Rgba color, bool collide, bool isStatic = false)
    {
        var o = new SceneObject(engine, name, parent) { IsStatic = isStatic };
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>(r => r.Mesh = Box(size, color, Vector3.Zero));
        if (collide) o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    private static Rgba PassengerColor(int i)
    {
        Rgba[] colors = [new(0.8f, 0.3f, 0.3f), new(0.3f, 0.6f, 0.8f), new(0.4f, 0.7f, 0.3f), new(0.8f, 0.6f, 0.2f), new(0.6f, 0.4f, 0.7f)];
        // Wraps round after five colours, so 6 gives the same as 1. The index must not be
        // negative, as the remainder would be too.
        return colors[i % colors.Length];
    }

    /// <summary>A one-colour picture.</summary>
    public static Picture Plain(string name, Rgba color, int size = 4)
    {
        var pixels = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            // Four bytes per pixel in the order R, G, B, A. The cast drops the fraction (0.5
            // becomes 127) and does not clamp, so channels should lie within 0 to 1.
            pixels[i * 4] = (byte)(color.R * 255);
            pixels[i * 4 + 1] = (byte)(color.G * 255);
            pixels[i * 4 + 2] = (byte)(color.B * 255);
            pixels[i * 4 + 3] = (byte)(color.A * 255);
        }
        return new Picture(name, size, size, pixels);
    }

    /// <summary>A flat-shaded box of one colour.</summary>
    public static MeshData Box(Vector3 size, Rgba color, Vector3 offset)
    {
        var h = size / 2;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Six faces with four corners each make 24 vertices. Corners are not shared between faces,
        // since each needs its own face's normal for flat shading.
        var pos = new List<Vector3>(24);
        var nor = new List<Vector3>(24);
        var idx = new List<int>(36);
        foreach (var n in normals)
        {
            // Two axes spanning the face, ordered so the triangles wind counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // With v = n x u, u x v gives n again, which makes the corner order below wind
            // outwards on all six faces.
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var b = pos.Count;
            pos.AddRange([offset + c - du - dv, offset + c + du - dv, offset + c + du + dv, offset + c - du + dv]);
            nor.AddRange([n, n, n, n]);
            // Splits the face into two triangles along a diagonal; b is the face's first vertex,
            // so the second face uses 4, 5, 6 and 4, 6, 7.
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        var colors = Enumerable.Repeat(color, pos.Count).ToArray();
        return new MeshData(pos.ToArray(), nor.ToArray(), colors, idx.ToArray(), "box");
    }
}
