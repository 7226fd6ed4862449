/*
 * Builds the menu backdrop's two meshes out of coloured boxes and cylinders. PlazaMesh lays fixed
 * ground, paving and roads, then adds the buildings, trees, lamps and shelters at the places the
 * PlazaLayout gives. TurntableMesh stacks four flat rings. Each method fills its own MeshBuilder
 * and shares no state with the other. Flat layers differ by small heights, because surfaces in one
 * plane would flicker.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Meshes;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

using static Kerbside.Content.Scenes.MainMenuScene;
namespace Kerbside.Content.Scenes;

// The plaza's and turntable's meshes.
public static class MainMenuPlaza
{
    /// <summary>The plaza: fixed paving and roads, and what the layout puts round them.</summary>
    public static MeshData PlazaMesh(PlazaLayout plaza)
    {
        var m = new MeshBuilder();
        var grass = new Rgba(0.42f, 0.66f, 0.33f);
        var paving = new Rgba(0.8f, 0.77f, 0.71f);
        var asphalt = new Rgba(0.22f, 0.23f, 0.26f);
        var kerb = new Rgba(0.62f, 0.62f, 0.64f);
        var white = new Rgba(0.94f, 0.94f, 0.9f);

        // Boxes are given by centre and full size, so this one's top lies at y = 0, the ground
        // level for everything else.
        m.Box(new Vector3(0, -0.1f, 0), new Vector3(240, 0.2f, 240), grass);
        m.Box(new Vector3(0, 0.01f, 0), new Vector3(46, 0.02f, 46), paving);
        for (var k = -20; k <= 20; k += 5)
        {
            // Joint lines reach from 0.02, the top of the paving, to 0.03.
            m.Box(new Vector3(k, 0.025f, 0), new Vector3(0.12f, 0.01f, 46), paving.Scale(0.9f));
            m.Box(new Vector3(0, 0.025f, k), new Vector3(46, 0.01f, 0.12f), paving.Scale(0.9f));
        }

        // Roads round the plaza, with kerbs and lane marks.
        foreach (var s in new[] { -1f, 1f })
        {
            m.Box(new Vector3(0, 0.015f, s * 29), new Vector3(240, 0.03f, 10), asphalt);
            // Raised by 0.001 over the crossing road, so that the tops (0.031 and 0.03) do not
            // coincide where they overlap. The roads span 24 to 34 from the centre, and the kerbs
            // end at 24.
            m.Box(new Vector3(s * 29, 0.016f, 0), new Vector3(10, 0.03f, 240), asphalt);
            m.Box(new Vector3(0, 0.09f, s * 23.8f), new Vector3(48, 0.18f, 0.4f), kerb);
            m.Box(new Vector3(s * 23.8f, 0.09f, 0), new Vector3(0.4f, 0.18f, 48), kerb);
            for (var x = -110f; x <= 110f; x += 6f)
            {
                // Leaves out the stretch along the plaza and both junctions, whose outer edge is
                // at 34. The marks nearest the centre are at -38 and 40.
                if (MathF.Abs(x) < 35) continue;
                m.Box(new Vector3(x, 0.035f, s * 29), new Vector3(3f, 0.01f, 0.25f), white);
                m.Box(new Vector3(s * 29, 0.035f, x), new Vector3(0.25f, 0.01f, 3f), white);
            }
        }

        // Buildings beyond the roads: blocks with window bands and a roof edge.
        var glass = new Rgba(0.2f, 0.27f, 0.36f);
        foreach (var b in plaza.Buildings)
        {
            var color = b.Color;
            m.Box(new Vector3(b.X, b.Height / 2, b.Z), new Vector3(b.Width, b.Height, b.Depth), color);
            // Starts above the ground floor and stops below the roof. A height of 11 gives bands
            // at y = 3.2 and 6.6; a height of 5.2 or less gives none. The glass is 0.1 wider than
            // the block, so it stands out 0.05 on each side.
            for (var y = 3.2f; y < b.Height - 2f; y += 3.4f)
                m.Box(new Vector3(b.X, y + 0.7f, b.Z), new Vector3(b.Width + 0.1f, 1.3f, b.Depth + 0.1f), glass);
            m.Box(new Vector3(b.X, b.Height + 0.3f, b.Z), new Vector3(b.Width + 0.6f, 0.6f, b.Depth + 0.6f), color.Scale(0.85f));
            m.Box(new Vector3(b.X, 1.6f, b.Z), new Vector3(b.Width + 0.2f, 3.2f, b.Depth + 0.2f), color.Scale(0.8f));
        }

        // Trees and lamps on the plaza.
        var trunk = new Rgba(0.45f, 0.32f, 0.22f);
        var leaves = new Rgba(0.3f, 0.58f, 0.3f);
        // The layout's points are flat, so their Y is the world's Z.
        foreach (var (x, z) in plaza.Trees.Select(t => (t.X, t.Y)))
        {
            m.Box(new Vector3(x, 1.2f, z), new Vector3(0.45f, 2.4f, 0.45f), trunk);
            // The crown starts at 2.2, below the trunk's top at 2.4, so no gap shows; the smaller
            // block above overlaps it likewise.
            m.Box(new Vector3(x, 3.4f, z), new Vector3(2.8f, 2.4f, 2.8f), leaves, Maths.Euler(0, 45, 0));
            m.Box(new Vector3(x, 4.9f, z), new Vector3(1.7f, 1.2f, 1.7f), leaves.Scale(1.1f), Maths.Euler(0, 20, 0));
            m.Box(new Vector3(x, 0.12f, z), new Vector3(2.2f, 0.24f, 2.2f), kerb);
        }
        foreach (var (x, z) in plaza.Lamps.Select(l => (l.X, l.Y)))
        {
            m.Cylinder(new Vector3(x, 2.6f, z), 0.1f, 5.2f, new Rgba(0.25f, 0.27f, 0.3f), 8);
            // Its underside at 5.175 sinks slightly into the post, which ends at 5.2.
            m.Box(new Vector3(x, 5.3f, z), new Vector3(0.7f, 0.25f, 0.7f), new Rgba(1f, 0.93f, 0.7f));
        }

        // Bus shelters by the road: roof, back wall, two side posts and a bench.
        var frame = new Rgba(0.3f, 0.34f, 0.4f);
        foreach (var (x, z) in plaza.Shelters.Select(p => (p.X, p.Y)))
        {
            m.Box(new Vector3(x, 2.6f, z), new Vector3(6, 0.15f, 2.2f), frame);
            // The back wall is always on the -Z side, so every shelter opens towards +Z.
            m.Box(new Vector3(x, 1.3f, z - 1f), new Vector3(6, 2.6f, 0.08f), new Rgba(0.6f, 0.75f, 0.85f));
            m.Box(new Vector3(x - 2.9f, 1.3f, z), new Vector3(0.12f, 2.6f, 2.2f), frame);
            m.Box(new Vector3(x + 2.9f, 1.3f, z), new Vector3(0.12f, 2.6f, 2.2f), frame);
            m.Box(new Vector3(x, 0.5f, z - 0.6f), new Vector3(4, 0.12f, 0.6f), trunk);
        }
        return m.Build("MenuPlaza");
    }

    /// <summary>
    /// The tops rise through 0.2, 0.26, 0.28 and 0.3 while the radii shrink, so the yellow ring
    /// shows only as a band 0.4 wide, between 6.2 and 6.6.
    /// </summary>
    internal static MeshData TurntableMesh()
    {
        var m = new MeshBuilder();
        // Each ring stands a little higher than the one around it, so no two tops share a plane.
        m.Cylinder(new Vector3(0, 0.1f, 0), 8f, 0.2f, new Rgba(0.2f, 0.22f, 0.27f), 32);
        m.Cylinder(new Vector3(0, 0.22f, 0), 7.4f, 0.08f, new Rgba(0.55f, 0.6f, 0.68f), 32);
        m.Cylinder(new Vector3(0, 0.24f, 0), 6.6f, 0.08f, new Rgba(0.95f, 0.72f, 0.15f), 32);
        m.Cylinder(new Vector3(0, 0.27f, 0), 6.2f, 0.06f, new Rgba(0.58f, 0.63f, 0.7f), 32);
        return m.Build("MenuTurntable");
    }
}
