using System.Numerics;
using Kerbside.Content.Tests.Levels;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using AutopilotDriver = Kerbside.Content.Autopilot.Autopilot;

namespace Kerbside.Content.Tests.Autopilot;

/// <summary>One level of the real "GamePlay" scene, left to the autopilot from its start, with a watch on the bus.</summary>
public sealed class AutopilotRun : IDisposable
{
    /// <param name="lateBy">Game seconds the level runs before the autopilot takes over.</param>
    public AutopilotRun(int level, int bus = 0, bool careless = false, double lateBy = 0)
    {
        Level = level;
        Host = LevelRun.StartLevel(level, bus);
        if (lateBy > 0) Host.RunSeconds(lateBy);
        Pilot = new AutopilotDriver(Host.Engine, careless: careless);
        Game = PlaySession.Of(Host.Scene)!.Controller;
        Bus = Game.Buses[bus];
        Watch = new PoseWatch(Host.Engine, Bus, Game.LevelRoots[level], Game.Squad);
    }

    public int Level { get; }
    public HeadlessHost Host { get; }
    public AutopilotDriver Pilot { get; }
    public GamePlay Game { get; }
    public SceneObject Bus { get; }
    public PoseWatch Watch { get; }
    public bool Completed => Game.LevelCompletePanel.ActiveInHierarchy;
    public bool Failed => Game.LevelFailPanel.ActiveInHierarchy;

    /// <summary>Lets the autopilot play until it reports the level's end.</summary>
    public Kerbside.Content.Autopilot.LevelOutcome Play()
    {
        var limit = (int)(Pilot.LevelTimeout * 60) + 600;
        if (!Host.RunUntil(() => Pilot.Finished, limit)) throw new Xunit.Sdk.XunitException($"Level {Level + 1}: the autopilot did not finish.");
        return Pilot.Outcomes.Single();
    }

    public void Dispose()
    {
        Watch.Dispose();
        Pilot.Dispose();
        Host.Dispose();
    }
}

/// <summary>
/// Watches the bus frame by frame for moves physics did not make: any step longer than its speed allows, unless
/// the game itself docked the bus at the spot of one of the level's zones.
/// </summary>
public sealed class PoseWatch : IDisposable
{
    private readonly Engine _engine;
    private readonly SceneObject _bus;
    private readonly SceneObject[] _roots;
    private Vector3 _last;
    private float _lastSpeed;

    public PoseWatch(Engine engine, SceneObject bus, params SceneObject?[] zoneRoots)
    {
        _engine = engine;
        _bus = bus;
        _roots = [.. zoneRoots.OfType<SceneObject>()];
        _last = bus.Transform.Position;
        engine.FrameEnding += Check;
    }

    public List<string> HandMoves { get; } = [];
    public int Docks { get; private set; }

    /// <summary>Metres the bus travelled, frame by frame.</summary>
    public float Travelled { get; private set; }

    private void Check()
    {
        var pos = _bus.Transform.Position;
        var speed = _bus.GetComponent<RigidBody>()!.Velocity.Length();
        var step = Vector3.Distance(pos, _last);
        var dt = (float)_engine.Clock.DeltaTime;
        var allowed = MathF.Max(speed, _lastSpeed) * dt * 1.5f + 0.5f;
        if (step > allowed)
        {
            if (AtDockSpot(pos)) Docks++;
            else HandMoves.Add($"frame {_engine.Clock.FrameCount}: {step:F2} m from {_last} to {pos} at {speed:F1} m/s");
        }
        else Travelled += step;
        _last = pos;
        _lastSpeed = speed;
    }

    private bool AtDockSpot(Vector3 pos)
    {
        foreach (var root in _roots)
            if (Near(root)) return true;
        return false;

        bool Near(SceneObject o)
        {
            if (o.Tag != SceneObject.Untagged && o.ChildCount > 0 && Vector3.Distance(o.GetChild(0).Transform.Position, pos) < 1f) return true;
            for (var i = 0; i < o.ChildCount; i++)
                if (Near(o.GetChild(i))) return true;
            return false;
        }
    }

    public void Dispose() => _engine.FrameEnding -= Check;
}
