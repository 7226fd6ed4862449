/*
 * Runs PathWalker along small EditorPath trees in a HeadlessHost and checks where it stands, which
 * node it heads for and how it is turned after a set number of frames. Walk builds path and walker
 * inside the scene load, and the tests then step its host by hand. A frame lasts 0.1 s there, so
 * speed 10 covers one unit a step and speed 2 covers 0.2, which is how the step counts below are
 * chosen. The path must be rebuilt after its nodes exist, because Rebuild gathers the objects
 * under it.
 */
using System.Numerics;
using Kerbside.Game.World;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Tests.World;

public class PathWalkerTests
{
    /// <summary>
    /// Owns the host, so disposing the Walk ends the scene with it. Path and Walker are filled by
    /// the scene callback, which has run by the time the constructor returns; tests may use them
    /// before the first step.
    /// </summary>
    private sealed class Walk : IDisposable
    {
        public readonly HeadlessHost Host = new() { FrameTime = 0.1 };
        public EditorPath Path = null!;
        public PathWalker Walker = null!;

        public Walk(Vector3[] nodes, float speed, Vector3? start = null, float reach = 0.055f)
        {
            Host.Engine.RethrowErrors = true;
            Host.LoadScene("Walk", _ =>
            {
                var path = new SceneObject(Host.Engine, "Path");
                // Nodes become children of the path in array order, and that order is the one
                // walked.
                for (var i = 0; i < nodes.Length; i++) new SceneObject(Host.Engine, $"N{i}", path).Transform.Position = nodes[i];
                Path = path.AddComponent<EditorPath>();
                Path.Rebuild();
                var o = new SceneObject(Host.Engine, "Walker");
                o.Transform.Position = start ?? Vector3.Zero;
                Walker = o.AddComponent<PathWalker>(m =>
                {
                    m.PathFollow = Path;
                    m.speed = speed;
                    m.reachDisance = reach;
                });
            });
        }

        public Vector3 Position => Walker.Transform.Position;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Hidden is switched off but UnderHidden is not, so its absence shows that an inactive object
    /// cuts off its whole branch. path_objs leaves the path object out while theArray starts with
    /// it. Three nodes give two segments: neighbours are joined, and the last is not joined back to
    /// the first.
    /// </summary>
    [Fact]
    public void RebuildTakesActiveDescendantsDepthFirstWithoutThePathItself()
    {
        using var host = new HeadlessHost();
        EditorPath path = null!;
        host.LoadScene("Path", _ =>
        {
            var root = new SceneObject(host.Engine, "Path");
            var a = new SceneObject(host.Engine, "A", root);
            new SceneObject(host.Engine, "A1", a);
            var hidden = new SceneObject(host.Engine, "Hidden", root);
            new SceneObject(host.Engine, "UnderHidden", hidden);
            hidden.SetActive(false);
            new SceneObject(host.Engine, "B", root);
            path = root.AddComponent<EditorPath>();
            path.Rebuild();
        });
        Assert.Equal(["A", "A1", "B"], path.path_objs.Select(t => t.SceneObject.Name));
        Assert.Equal(["Path", "A", "A1", "B"], path.theArray!.Select(t => t.SceneObject.Name));
        Assert.Equal(2, path.Segments().Count());
    }

    [Fact]
    public void WalksTheNodesInOrderAndWrapsToTheFirst()
    {
        using var w = new Walk([new(1, 0, 0), new(1, 0, -1)], speed: 10);
        w.Host.Step(); // lands on node 0
        Assert.Equal(new Vector3(1, 0, 0), w.Position);
        Assert.Equal(0, w.Walker.currentWayPointID);
        w.Host.Step(); // reached, measured before moving: next node
        Assert.Equal(1, w.Walker.currentWayPointID);
        w.Host.Step(2);
        Assert.Equal(0, w.Walker.currentWayPointID);
    }

    /// <summary>
    /// A step could cover 1 unit but the node is 0.3 away: the walker stops on it instead of
    /// overshooting. The index still reads 0, since the distance was measured at the start of that
    /// frame.
    /// </summary>
    [Fact]
    public void ALongStepLandsOnTheNodeAndSwitchesInTheNextFrame()
    {
        using var w = new Walk([new(0.3f, 0, 0), new(5, 0, 0)], speed: 10);
        w.Host.Step();
        Assert.Equal(new Vector3(0.3f, 0, 0), w.Position);
        Assert.Equal(0, w.Walker.currentWayPointID);
        w.Host.Step();
        Assert.Equal(1, w.Walker.currentWayPointID);
    }

    /// <summary>
    /// With one node the wrap leads from 0 back to 0, so the index stays in range and the position
    /// holds once the node is reached.
    /// </summary>
    [Fact]
    public void ASingleNodeIsReachedAgainAndAgain()
    {
        using var w = new Walk([new(0, 0, -0.5f)], speed: 10);
        var ids = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            w.Host.Step();
            ids.Add(w.Walker.currentWayPointID);
        }
        Assert.Equal([0, 0, 0, 0], ids);
        Assert.Equal(new Vector3(0, 0, -0.5f), w.Position);
    }

    /// <summary>
    /// The node is 2 units off, far beyond the reach of 0.055, so the index must stay. Turning
    /// depends on elapsed time, not on speed.
    /// </summary>
    [Fact]
    public void WithNoSpeedOutOfReachItOnlyTurns()
    {
        using var w = new Walk([new(2, 0, 0)], speed: 0);
        var turn = w.Walker.Transform.Rotation;
        w.Host.Step();
        Assert.Equal(Vector3.Zero, w.Position);
        Assert.Equal(0, w.Walker.currentWayPointID);
        Assert.NotEqual(turn, w.Walker.Transform.Rotation);
    }

    /// <summary>
    /// The node is 0.05 away, just inside the reach of 0.055. The switch needs no movement, only
    /// the distance test.
    /// </summary>
    [Fact]
    public void WithNoSpeedWithinReachItSwitchesNode()
    {
        using var w = new Walk([new(0.05f, 0, 0), new(0, 0, -5)], speed: 0);
        w.Host.Step();
        Assert.Equal(Vector3.Zero, w.Position);
        Assert.Equal(1, w.Walker.currentWayPointID);
    }

    /// <summary>
    /// The node is 5 units away (3 up, 4 along). Ten frames at speed 1 cover 1 unit, about 0.6 of
    /// it upwards on a straight line, so the 0.1 bound leaves room. Up stays vertical because the
    /// climb must not pitch the body.
    /// </summary>
    [Fact]
    public void ClimbsToAHigherNodeButStaysUpright()
    {
        using var w = new Walk([new(0, 3, -4)], speed: 1);
        w.Host.Step(10);
        Assert.True(w.Position.Y > 0.1f);
        var up = w.Walker.Transform.Up;
        Assert.Equal(1f, up.Y, 4);
        Assert.True(w.Walker.Transform.Forward.Z < -0.9f);
    }

    [Fact]
    public void DisablingFreezesAndEnablingResumesTowardsTheSameNode()
    {
        using var w = new Walk([new(0, 0, -1), new(0, 0, -10)], speed: 2);
        // Node 0 is five steps of 0.2 away and the switch comes a frame later, so eight steps
        // leave the walker on its way to node 1.
        w.Host.Step(8);
        Assert.Equal(1, w.Walker.currentWayPointID);
        w.Walker.Enabled = false;
        var at = w.Position;
        w.Host.Step(5);
        Assert.Equal(at, w.Position);
        w.Walker.Enabled = true;
        w.Host.Step();
        Assert.Equal(1, w.Walker.currentWayPointID);
        Assert.True(w.Position.Z < at.Z);
    }

    /// <summary>
    /// Unlike zero speed, a stopped clock holds the turn as well as the position. The scale is set
    /// before the first step so that no frame has moved it yet.
    /// </summary>
    [Fact]
    public void NoTimeNoMove()
    {
        using var w = new Walk([new(0, 0, -5)], speed: 2);
        w.Host.Clock.TimeScale = 0;
        var turn = w.Walker.Transform.Rotation;
        w.Host.Step(5);
        Assert.Equal(Vector3.Zero, w.Position);
        Assert.Equal(turn, w.Walker.Transform.Rotation);
    }

    /// <summary>
    /// Three ways to have no target: no path, an index past the end (three nodes allow 0 to 2) and
    /// an emptied node list. The index of 3 is left as it is, neither clamped nor wrapped.
    /// </summary>
    [Fact]
    public void WithoutAUsablePathItStandsStill()
    {
        using var w = new Walk([new(0, 0, -5), new(0, 0, -6), new(0, 0, -7)], speed: 2);
        w.Walker.PathFollow = null;
        w.Host.Step(3);
        Assert.Equal(Vector3.Zero, w.Position);

        w.Walker.PathFollow = w.Path;
        w.Walker.currentWayPointID = 3; // beyond the path after a change of path
        w.Host.Step(3);
        Assert.Equal(Vector3.Zero, w.Position);
        Assert.Equal(3, w.Walker.currentWayPointID);

        w.Path.path_objs.Clear();
        w.Walker.currentWayPointID = 0;
        w.Host.Step(3);
        Assert.Equal(Vector3.Zero, w.Position);
    }

    /// <summary>
    /// The frame that runs Start also moves the walker by up to 0.2, yet last_position holds the
    /// starting point: it is recorded before the move and not updated by it.
    /// </summary>
    [Fact]
    public void StartRecordsThePosition()
    {
        using var w = new Walk([new(0, 0, -5)], speed: 2, start: new Vector3(3, 0, 1));
        w.Host.Step();
        Assert.Equal(new Vector3(3, 0, 1), w.Walker.last_position);
    }
}
