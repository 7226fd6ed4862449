/*
 * Checks how StaticBatcher gathers static renderers into chunks of merged meshes and when it
 * rebuilds them. Fixture plays the part of the renderer: each Frame calls Begin, then See for each
 * live renderer, then End, which hands meshes no longer used to Released. Tests change the scene
 * between frames by hiding, moving or adding objects, then look at Chunks, Rebuilds and Released.
 * Because the batcher learns of changes only through these calls, a change shows up after the next
 * Frame.
 */
using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Desktop.Rendering;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Desktop.Tests.Rendering;

public class StaticBatcherTests
{
    private static readonly MeshData Unit = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).Build("unit");

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly StaticBatcher Batcher = new();
        public readonly List<MeshRenderer> Renderers = new();
        public readonly List<MeshData> Released = new();

        /// <summary>
        /// A count of 0 gives an empty scene, for tests that load their own objects and add the
        /// renderers to Renderers themselves.
        /// </summary>
        public Fixture(int count, float spacing)
        {
            Host.LoadScene("Static", _ =>
            {
                for (var i = 0; i < count; i++)
                {
                    var o = new SceneObject(Host.Engine, $"Box{i}") { IsStatic = true };
                    o.Transform.Position = new Vector3(i * spacing, 0, 0);
                    Renderers.Add(o.AddComponent<MeshRenderer>(r => r.Mesh = Unit));
                }
            });
        }

        /// <summary>One renderer frame: report every live static renderer, then rebuild.</summary>
        public void Frame()
        {
            Batcher.Begin();
            // A renderer that isn't reported between Begin and End drops out of its chunk, which
            // is how hidden objects leave the batch.
            foreach (var r in Renderers)
                if (r.IsLive) Batcher.See(r);
            Batcher.End(Released.Add);
        }

        public int Triangles => Batcher.Chunks.SelectMany(c => c.Meshes).Sum(m => m.TriangleCount);
        public int Meshes => Batcher.Chunks.Sum(c => c.Meshes.Count);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Two_thousand_boxes_become_a_handful_of_meshes()
    {
        // The boxes stretch over about 400 m, or some eight chunks of 50 m, so the limit of 12
        // meshes leaves a little room.
        using var f = new Fixture(2000, 0.2f);
        f.Frame();

        Assert.Equal(2000 * 12, f.Triangles);
        Assert.InRange(f.Meshes, 1, 12); // one or two per 50 m chunk the boxes cover
    }

    [Fact]
    public void A_deactivated_box_leaves_the_batch_and_comes_back()
    {
        using var f = new Fixture(10, 2f);
        f.Frame();
        var rebuilds = f.Batcher.Rebuilds;

        // Nothing has changed since the first frame, so the counter must stand still; rebuilding
        // each frame would defeat the batching.
        f.Frame();
        Assert.Equal(rebuilds, f.Batcher.Rebuilds);

        f.Renderers[3].SceneObject.SetActive(false);
        f.Frame();
        Assert.Equal(9 * 12, f.Triangles);
        // The mesh that still contained the hidden box has been replaced, and has to be handed
        // back so its owner can free it.
        Assert.NotEmpty(f.Released);

        f.Renderers[3].SceneObject.SetActive(true);
        f.Frame();
        Assert.Equal(10 * 12, f.Triangles);
    }

    [Fact]
    public void Moving_a_static_object_rebuilds_its_chunk_at_the_new_place()
    {
        using var f = new Fixture(3, 2f);
        f.Frame();

        f.Renderers[0].Transform.Position = new Vector3(0, 50, 0);
        f.Frame();

        var top = f.Batcher.Chunks.SelectMany(c => c.Meshes).SelectMany(m => m.Positions).Max(p => p.Y);
        // The box centre is at 50 and its half height is 0.5. The other boxes reach only 0.5, so
        // the maximum comes from the moved one.
        Assert.Equal(50.5f, top, 3);
    }

    [Fact]
    public void Objects_far_apart_go_to_different_chunks_so_each_can_be_culled()
    {
        // Three cell widths between the boxes put them in different cells wherever the cell
        // borders fall.
        using var f = new Fixture(2, StaticBatcher.CellSize * 3);
        f.Frame();

        Assert.Equal(2, f.Batcher.Chunks.Count(c => c.Meshes.Count > 0));
    }
    /// <summary>
    /// The slab starts at x = 0 and is 0.2 thick around y = 0, so its top is at 0.1.
    /// </summary>
    private static MeshData Slab(float width, string name) =>
        new MeshBuilder().Box(new Vector3(width / 2, 0, 0), new Vector3(width, 0.2f, 4), Rgba.White).Build(name);

    [Fact]
    public void A_wide_scenery_mesh_is_drawn_alone_and_uncopied_while_small_ones_are_merged()
    {
        using var f = new Fixture(0, 1f);
        // Twice SoloExtent, to be clearly wide enough for a chunk of its own.
        var wide = Slab(StaticBatcher.SoloExtent * 2, "city_0_0_0");
        MeshRenderer? ground = null;
        f.Host.LoadScene("Static", _ =>
        {
            for (var i = 0; i < 20; i++)
            {
                var o = new SceneObject(f.Host.Engine, $"Box{i}") { IsStatic = true };
                o.Transform.Position = new Vector3(i, 0, 0);
                f.Renderers.Add(o.AddComponent<MeshRenderer>(r => r.Mesh = Unit));
            }
            var g = new SceneObject(f.Host.Engine, "Ground") { IsStatic = true };
            ground = g.AddComponent<MeshRenderer>(r => r.Mesh = wide);
            f.Renderers.Add(ground);
        });
        f.Frame();

        var holding = f.Batcher.Chunks.Single(c => c.Members.Contains(ground!));
        // Assert.Same demands the very same mesh object, not an equal copy. That works only
        // because Ground has not been moved, so its vertices are already where they should be
        // drawn.
        Assert.Same(wide, Assert.Single(holding.Meshes));
        var boxes = f.Batcher.Chunks.Single(c => c.Members.Contains(f.Renderers[0]));
        // Exactly 20 members shows that the boxes share one chunk and that the ground is not in
        // it.
        Assert.Equal(20, boxes.Members.Count);

        // Gone, its chunk goes too rather than lingering empty.
        var before = f.Batcher.Chunks.Count();
        ground!.SceneObject.SetActive(false);
        f.Frame();
        Assert.Equal(before - 1, f.Batcher.Chunks.Count());
        // The uncopied source mesh itself comes back through the release callback, so whoever
        // handles that call can receive meshes the batcher did not build.
        Assert.Contains(wide, f.Released);
    }

    [Fact]
    public void A_moved_wide_mesh_is_copied_to_where_it_now_stands()
    {
        using var f = new Fixture(0, 1f);
        var wide = Slab(StaticBatcher.SoloExtent * 2, "city_0_0_0");
        f.Host.LoadScene("Static", _ =>
        {
            var g = new SceneObject(f.Host.Engine, "Ground") { IsStatic = true };
            f.Renderers.Add(g.AddComponent<MeshRenderer>(r => r.Mesh = wide));
        });
        f.Frame();

        f.Renderers[0].Transform.Position = new Vector3(0, 10, 0);
        f.Frame();

        var mesh = Assert.Single(f.Batcher.Chunks.SelectMany(c => c.Meshes));
        // Once the object has moved, the source vertices no longer match its place, so a new mesh
        // must hold the moved ones: 10 plus 0.1 is the top.
        Assert.NotSame(wide, mesh);
        Assert.Equal(10.1f, mesh.Positions.Max(p => p.Y), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Detail_renderers_go_into_chunks_of_their_own(bool detail)
    {
        using var f = new Fixture(0, 1f);
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).Build("unit");
        f.Host.LoadScene("Static", _ =>
        {
            var o = new SceneObject(f.Host.Engine, "Thing") { IsStatic = true };
            f.Renderers.Add(o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.IsDetail = detail;
            }));
        });
        f.Frame();

        // Detail is part of the chunk's key, which keeps renderers with different flags apart even
        // at the same spot.
        Assert.Equal(detail, Assert.Single(f.Batcher.Chunks).Key.Detail);
    }
}
