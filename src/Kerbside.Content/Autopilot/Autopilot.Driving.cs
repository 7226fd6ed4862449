using System.Numerics;
using Kerbside.Content.Routes;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Missions;
using Kerbside.Game.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Autopilot;

// Driving along the route: pedals and steering, signals, turns, the convoy and getting unstuck.
public sealed partial class Autopilot
{
    // ---- Driving ----

    private DrivingControls? Overlay => _engine.Vehicles().Controls;

    private void Drive(GamePlay game, SceneObject bus, CarController car)
    {
        var body = bus.GetComponent<RigidBody>()!;
        // The game is holding the bus (a stop, a checkpost, a photo): hands off until it lets go.
        if (body.Drag > 1)
        {
            ReleaseAll();
            return;
        }
        var pos = bus.Transform.Position with { Y = 0 };
        var forward = Flat(bus.Transform.Forward);
        var speed = car.SpeedKmh;

        if (SquadDock(game) is { } dock)
        {
            Follow(ConvoyPath.Aim(game, dock, pos), dock, pos, forward, speed);
            return;
        }

        if (_goals.Next(game, pos, forward) is not { } goal)
        {
            Pedals(0, speed);
            Steer(0);
            return;
        }
        if (!ReferenceEquals(goal.Key, _goalKey) || OffRoute(pos))
        {
            // Goals in a line: the route already runs on through this one to the next, so it only grows.
            var onward = _goalKey != null && _routeThen == goal.Point && !OffRoute(pos);
            _goalKey = goal.Key;
            if (!onward)
            {
                _route = _routes.Find(pos, forward, goal.Point, goal.Heading);
                _routeFrom = pos;
                _next = 0;
            }
            _routeThen = null;
            if (goal.Then is { } then && _route.Count > 0)
            {
                var end = _route[^1];
                var arrive = _route.Count > 1 ? end - _route[^2] : forward;
                _route.AddRange(_routes.Find(end, arrive, then, null));
                _routeThen = then;
            }
        }
        if (_route.Count == 0)
        {
            Pedals(0, speed);
            return;
        }
        while (_next < _route.Count - 1 && Vector3.Distance(pos, _route[_next]) < 9) _next++;

        var angle = AngleTo(_route[_next] - pos, forward);
        var limited = game.SpeedLimit.ActiveInHierarchy;
        var cap = !_careless ? (limited ? LimitKmh : CruiseKmh) : limited ? SpeederKmh : CarelessKmh;
        if (MathF.Abs(angle) > 15) cap = MathF.Min(cap, 14);
        cap = MathF.Min(cap, TurnCap(pos));
        var signal = _careless ? float.MaxValue : _signalWatch.Cap(Clock.GameTime, pos, forward, speed);

        if (Unstick(speed, MathF.Min(cap, signal))) return;
        Steer(angle);
        Pedals(MathF.Min(cap, signal), speed, signal < float.MaxValue ? 1 : 6);
    }

    /// <summary>
    /// Held against something (a wall, a halted car) with the gas down: back off a little on the brake pedal,
    /// which reverses at a standstill, then go on.
    /// </summary>
    private bool Unstick(float speed, float cap)
    {
        var now = Clock.GameTime;
        if (now < _reverseUntil)
        {
            Steer(0);
            Hold(Overlay?.Gas, false);
            Hold(Overlay?.HandbrakeButton, false);
            Hold(Overlay?.Brake, true);
            return true;
        }
        if (cap > 3 && speed < 1.5f)
        {
            if (double.IsNaN(_stuckSince)) _stuckSince = now;
            else if (now - _stuckSince > 6)
            {
                _stuckSince = double.NaN;
                _reverseUntil = now + 2.5;
                _goalKey = null;
                return true;
            }
        }
        else _stuckSince = double.NaN;
        return false;
    }

    private bool OffRoute(Vector3 pos)
    {
        if (_route.Count == 0) return true;
        var a = _next > 0 ? _route[_next - 1] : _routeFrom;
        var b = _route[_next];
        return StreetRoute.DistanceToSegment(pos, a, b) > 14;
    }

    /// <summary>The speed from which the bus can still slow to turning speed before the next turn of the route.</summary>
    private float TurnCap(Vector3 pos)
    {
        var travelled = 0f;
        var from = pos;
        for (var i = _next; i < _route.Count - 1 && travelled < 80; i++)
        {
            travelled += Vector3.Distance(from, _route[i]);
            from = _route[i];
            var a = i > 0 ? _route[i] - _route[i - 1] : Vector3.Zero;
            var b = _route[i + 1] - _route[i];
            if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f) continue;
            if (Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)) > 0.85f) continue;
            var turn = TurnKmh / 3.6f;
            return MathF.Sqrt(turn * turn + 2 * 2.5f * MathF.Max(0, travelled - 8)) * 3.6f;
        }
        return float.MaxValue;
    }

    /// <summary>The point of the convoy the bus keeps to, while the level has a convoy to escort.</summary>
    private Vector3? SquadDock(GamePlay game)
    {
        if (game.Squad is not { ActiveInHierarchy: true } || _squadZone is not { ChildCount: > 0 } zone) return null;
        return zone.GetChild(0).Transform.Position;
    }

    /// <summary>
    /// The speed to keep behind a moving point: up to it while it is ahead, nothing once level with it, and a
    /// turning speed while the bus is steering round a corner.
    /// </summary>
    public static float FollowCap(Vector3 point, Vector3 aim, Vector3 pos, Vector3 forward)
    {
        var to = point with { Y = 0 } - pos;
        // Round a corner the point is off to the side, not less far ahead: the whole way to it counts.
        var ahead = Vector3.Dot(to, forward) > 0 ? to.Length() : Vector3.Dot(to, forward);
        var cap = Math.Clamp(ahead * 4f, 0, 55);
        return MathF.Abs(AngleTo(aim with { Y = 0 } - pos, forward)) > 15 ? MathF.Min(cap, TurnKmh) : cap;
    }

    /// <summary>Keeps behind a moving point, steering for the aim: catches up while it is ahead, holds back when level with it.</summary>
    private void Follow(Vector3 aim, Vector3 point, Vector3 pos, Vector3 forward, float speed)
    {
        var joined = _game?.Session.Mission is { JoinedSquad: true };
        if (_careless && joined)
        {
            // Lets the convoy go.
            Steer(0);
            Pedals(0, speed);
            return;
        }
        var to = point with { Y = 0 } - pos;
        Steer(to.Length() < 3 ? 0 : AngleTo(aim with { Y = 0 } - pos, forward));
        var cap = FollowCap(point, aim, pos, forward);
        Hold(Overlay?.HandbrakeButton, false);
        Hold(Overlay?.Gas, speed < cap);
        Hold(Overlay?.Brake, speed > cap + 4);
    }

    private void Steer(float angle)
    {
        Hold(Overlay?.SteerRight, angle > 3);
        Hold(Overlay?.SteerLeft, angle < -3);
    }

    /// <summary>Gas below the cap, brake well above it; at a standstill with nowhere to go, the handbrake.</summary>
    private void Pedals(float cap, float speed, float brakeAbove = 6)
    {
        var halt = cap < 1f;
        // Gas in bursts, coasting near the cap: every held control burns fuel.
        var gas = Overlay?.Gas;
        Hold(gas, !halt && (speed < cap - 3 || (gas is { Forced: true } && speed < cap)));
        Hold(Overlay?.Brake, halt ? speed > 1f : speed > cap + brakeAbove);
        Hold(Overlay?.HandbrakeButton, halt && speed <= 1f);
    }

    private void Hold(HoldButton? control, bool held) => Hands.Hold(control, held);

    private void ReleaseAll()
    {
        if (Overlay is not { } o) return;
        foreach (var h in o.HoldControls) Hands.Hold(h, false);
    }

    // ---- Geometry ----

    internal static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>Degrees from the heading to a direction, positive to the right.</summary>
    public static float AngleTo(Vector3 to, Vector3 forward)
    {
        var right = Vector3.Cross(forward, Vector3.UnitY);
        return MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * Maths.Rad2Deg;
    }
}
