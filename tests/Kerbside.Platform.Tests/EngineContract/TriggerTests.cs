/*
 * Checks how a physics step turns overlaps with trigger volumes into enter, stay and exit calls,
 * and who hears them. Scenes are built inside a LoadScene callback, and one step runs before the
 * objects are used. Recorder components write lines such as "T:enter:M" (listener, event, other)
 * into one shared list, so its order is the order of the calls. Tests then move or switch objects
 * directly, step the host and compare the lines; a change shows only once a physics step has run.
 */
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>
/// Trigger enter, stay and exit. Frames here are 0.02 s long, so every frame runs exactly one physics step.
/// </summary>
public class TriggerTests
{
    /// <summary>
    /// Well clear of the trigger: a 2 m box and a 1 m box, both centred on the X axis, overlap only
    /// while their centres are less than 1.5 m apart.
    /// </summary>
    private static readonly Vector3 Far = new(10, 0, 0);

    /// <summary>
    /// Owns its host, so each test holds the zone in a using statement.
    /// </summary>
    internal sealed class Zone : IDisposable
    {
        public readonly HeadlessHost Host = Kit.Host(Clock.FixedStep);
        public readonly List<string> Log = new();
        public SceneObject Trigger = null!;
        public readonly Dictionary<string, SceneObject> Movers = new();

        /// <summary>A 2 m trigger at the origin and 1 m solid movers, parked far away, each with a recorder.</summary>
        public Zone(params string[] movers)
        {
            // The callback fills Trigger and Movers, which is why both can be used after
            // construction without null checks.
            Host.LoadScene("Zone", _ =>
            {
                Trigger = Host.Obj("T");
                Trigger.Box(2, trigger: true);
                Trigger.AddComponent<Recorder>(r => r.Sink = Log);
                foreach (var name in movers)
                {
                    var m = Host.Obj(name, at: Far);
                    m.Box();
                    m.AddComponent<Recorder>(r => r.Sink = Log);
                    Movers[name] = m;
                }
            });
            // Brings the scene into its running state with the movers still outside; whatever that
            // step records is dropped, so a test sees only what it causes.
            Host.Step();
            Log.Clear();
        }

        /// <summary>
        /// Sets the position without any physics; the overlap is noticed in the next step.
        /// </summary>
        public void Put(string mover, Vector3 at) => Movers[mover].Transform.Position = at;

        /// <summary>The trigger events seen by one side ("T" for the trigger).</summary>
        public List<string> Seen(string who) =>
            Log.Where(l => l.StartsWith(who + ":", StringComparison.Ordinal) && (l.Contains(":enter:") || l.Contains(":stay:") || l.Contains(":exit:")))
                .Select(l => l[(who.Length + 1)..]).ToList();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void EnterStaysEveryStepThenExitOnBothSides()
    {
        using var z = new Zone("M");
        z.Put("M", Vector3.Zero);
        z.Host.Step(3);
        z.Put("M", Far);
        z.Host.Step(2);

        // The first step inside gives both enter and stay, so three steps give three stays.
        // Leaving gives one exit without a stay, and the second step outside gives nothing.
        Assert.Equal(["enter:M", "stay:M", "stay:M", "stay:M", "exit:M"], z.Seen("T"));
        Assert.Equal(["enter:T", "stay:T", "stay:T", "stay:T", "exit:T"], z.Seen("M"));
        // The trigger's side hears each event first.
        Assert.Equal(["T:enter:M", "M:enter:T"], z.Log.Take(2));
    }

    [Fact]
    public void NoPhysicsStepNoTriggerEvents()
    {
        using var z = new Zone("M");
        // With time stopped, frames still run but no physics step does, so ten of them leave the
        // overlap unnoticed.
        z.Host.Clock.TimeScale = 0;
        z.Put("M", Vector3.Zero);
        z.Host.Step(10);
        Assert.Empty(z.Seen("T"));
        z.Host.Clock.TimeScale = 1;
        z.Host.Step();
        // The mover has been inside for eleven frames, yet the pair starts only now, with one
        // enter and one stay.
        Assert.Equal(["enter:M", "stay:M"], z.Seen("T"));
    }

    [Fact]
    public void InOneStepEntersComeFirstThenStaysThenExits()
    {
        using var z = new Zone("A", "B", "C");
        z.Put("A", Vector3.Zero);
        z.Put("C", new Vector3(0.5f, 0, 0));
        z.Host.Step();
        // Drops the enters of A and C, leaving both as known pairs for the step under test.
        z.Log.Clear();

        z.Put("A", Far);
        z.Put("B", new Vector3(-0.5f, 0, 0));
        z.Host.Step();
        // B is new, so it gets enter and stay; C only stays and A only exits. The stay of B comes
        // before that of C, although C was inside a step earlier.
        Assert.Equal(["enter:B", "stay:B", "stay:C", "exit:A"], z.Seen("T"));
    }

    [Theory]
    [InlineData("disable the mover's collider")]
    [InlineData("deactivate the mover")]
    [InlineData("disable the trigger's collider")]
    [InlineData("deactivate the trigger")]
    public void SwitchedOffInsideRaisesNothingAndEntersAgainWhenBackOn(string how)
    {
        using var z = new Zone("M");
        var mover = z.Movers["M"];
        // Turns the row's text into a setter so that all four ways run the same script; the last
        // arm takes the remaining row, deactivating the trigger.
        Action<bool> set = how switch
        {
            "disable the mover's collider" => on => mover.GetComponent<BoxCollider>()!.Enabled = on,
            "deactivate the mover" => on => mover.SetActive(on),
            "disable the trigger's collider" => on => z.Trigger.GetComponent<BoxCollider>()!.Enabled = on,
            _ => on => z.Trigger.SetActive(on),
        };
        z.Put("M", Vector3.Zero);
        z.Host.Step(2);
        set(false);
        // The pair is dropped silently: three steps switched off add neither a stay nor an exit.
        z.Host.Step(3);
        set(true);
        // The mover never left, but the pair was forgotten, so being back on counts as a fresh
        // enter.
        z.Host.Step();
        z.Put("M", Far);
        z.Host.Step();

        Assert.Equal(["enter:M", "stay:M", "stay:M", "enter:M", "stay:M", "exit:M"], z.Seen("T"));
    }

    [Fact]
    public void DisabledBehaviourHearsNothingButThePairGoesOn()
    {
        using var z = new Zone("M");
        var rec = z.Trigger.GetComponent<Recorder>()!;
        rec.Enabled = false;
        z.Put("M", Vector3.Zero);
        z.Host.Step(2);
        rec.Enabled = true;
        z.Host.Step();
        // The enter passed while the recorder was disabled and is not made up for later, so only
        // the third step's stay is heard. The mover's side heard all of it.
        Assert.Equal(["stay:M"], z.Seen("T"));
        Assert.Equal(["enter:T", "stay:T", "stay:T", "stay:T"], z.Seen("M"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EventsReachTheRigidBodysObject(bool volumeIsTrigger)
    {
        using var host = Kit.Host(Clock.FixedStep);
        var log = new List<string>();
        SceneObject bus = null!;
        host.LoadScene("S", _ =>
        {
            bus = host.Obj("Bus", at: Far);
            bus.AddComponent<RigidBody>(rb => rb.UseGravity = false);
            bus.AddComponent<Recorder>(r => r.Sink = log);
            // The collider sits on a child while the body and the recorder sit on the bus. Either
            // kind of volume must raise events, because the stop is a trigger in both rows.
            host.Obj("Volume", bus).Box(1, volumeIsTrigger);
            var stop = host.Obj("Stop");
            stop.IsStatic = true;
            stop.Box(2, trigger: true);
            stop.AddComponent<Recorder>(r => r.Sink = log);
        });
        host.Step();
        bus.Transform.Position = Vector3.Zero;
        host.Step();
        // The listener is the object holding the rigid body, here Bus, but the other side is told
        // the collider's own object, here Volume.
        Assert.Contains("Bus:enter:Stop", log);
        Assert.Contains("Stop:enter:Volume", log);
    }

    /// <summary>
    /// The pass remembers each object's behaviours and each trigger's body: a behaviour added later, a body
    /// added above the trigger later, and the trigger moved to another parent must each show at once.
    /// </summary>
    [Fact]
    public void LaterBehavioursBodiesAndParentsAreHeardAtOnce()
    {
        using var host = Kit.Host(Clock.FixedStep);
        var log = new List<string>();
        SceneObject bus = null!, other = null!, seat = null!;
        host.LoadScene("S", _ =>
        {
            bus = host.Obj("Bus");
            bus.AddComponent<Recorder>(r => r.Sink = log);
            other = host.Obj("Other");
            other.AddComponent<Recorder>(r => r.Sink = log);
            seat = host.Obj("Seat", bus);
            seat.Box(1, trigger: true);
            host.Obj("M").Box();
        });
        host.Step();
        Assert.DoesNotContain("Bus:stay:M", log); // no body yet: the seat's events stay on the seat

        seat.AddComponent<Recorder>(r =>
        {
            r.Sink = log;
            // The label stands in for the object's name in the log, which tells this recorder's
            // lines apart.
            r.Label = "Late";
        });
        // Kinematic and without gravity, the bus stays put, so the seat goes on overlapping M.
        bus.AddComponent<RigidBody>(rb =>
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        });
        log.Clear();
        host.Step();
        Assert.Contains("Late:stay:M", log);
        Assert.Contains("Bus:stay:M", log);

        // Re-parenting keeps the world pose, so the overlap with M continues and only the
        // listeners may change.
        seat.SetParent(other);
        log.Clear();
        host.Step();
        Assert.Contains("Late:stay:M", log);
        Assert.DoesNotContain("Bus:stay:M", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Other:", StringComparison.Ordinal)); // no body above it now
    }

    [Fact]
    public void TwoSolidCollidersReportNoOverlap()
    {
        using var host = Kit.Host(Clock.FixedStep);
        var log = new List<string>();
        host.LoadScene("S", _ =>
        {
            var a = host.Obj("A");
            a.Box(2);
            a.AddComponent<Recorder>(r => r.Sink = log);
            host.Obj("B").Box(1);
        });
        // Both boxes overlap from the start, but neither is a trigger, so three steps must log no
        // enter.
        host.Step(3);
        Assert.DoesNotContain(log, l => l.Contains(":enter:"));
    }
}
