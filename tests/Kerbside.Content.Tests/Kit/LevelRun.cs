using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Missions;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;
using AutopilotDriver = Kerbside.Content.Autopilot.Autopilot;

namespace Kerbside.Content.Tests.Kit;

/// <summary>
/// One career level loaded in the real "GamePlay" scene, played the way a player would: briefing, confirm, engine,
/// then the bus taken to each goal in turn (set down in the lane a little before it and driven in on the gas).
/// </summary>
public sealed class LevelRun : IDisposable
{
    public const int Fps = 60;

    public LevelRun(int level, int bus = 0, bool drive = false)
    {
        Level = level;
        Drive = drive;
        Host = StartLevel(level, bus);
        Game = PlaySession.Of(Host.Scene)!.Controller;
        Bus = Game.Buses[bus];
        Mission = Bus.GetComponent<MissionRouter>()!;
        Map = CityLayout.Prepare().Map;
    }

    /// <summary>A headless host with "GamePlay" started at a level and bus, as the menu leaves them, 1000 coins in hand.</summary>
    public static HeadlessHost StartLevel(int level, int bus)
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.Engine);
        host.Prefs.SetInt("SelectedLevel", level);
        host.Prefs.SetInt("SelectedIndex", bus);
        host.Prefs.SetInt("UnlockedLevels", level);
        host.Prefs.SetInt("Coins", 1000);
        host.Engine.Scenes.Load("GamePlay");
        if (!host.RunUntil(() => PlaySession.Of(host.Scene) != null, 600)) throw new InvalidOperationException("The scene has no gameplay controller.");
        return host;
    }

    public int Level { get; }

    /// <summary>Goals are driven to along the streets from wherever the bus is, instead of set down just before.</summary>
    public bool Drive { get; }
    public HeadlessHost Host { get; }
    public GamePlay Game { get; }
    public SceneObject Bus { get; }
    public MissionRouter Mission { get; }
    public CityMap Map { get; }
    public SceneObject LevelRoot => Game.LevelRoots[Level];
    public RigidBody Body => Bus.GetComponent<RigidBody>()!;
    public float Drag => Body.Drag;
    public bool Completed => Game.LevelCompletePanel.ActiveInHierarchy;
    public bool Failed => Game.LevelFailPanel.ActiveInHierarchy;
    public bool PanelShown => Game.ObjectivePanel.ActiveInHierarchy;
    public bool Driving => Game.Controls.ActiveInHierarchy;
    public CarController Car => Bus.GetComponent<CarController>()!;

    public void Dispose() => Host.Dispose();

    /// <summary>Steps until the condition holds; fails the test with the reason if it does not in time.</summary>
    public void Until(Func<bool> condition, double seconds, string what)
    {
        if (!Host.RunUntil(condition, (int)(seconds * Fps) + 1))
            throw new Xunit.Sdk.XunitException($"Level {Level}: {what} did not happen within {seconds} s (bus at {Bus.Transform.Position}, drag {Drag}).");
    }

    /// <summary>Waits out the briefing, confirms the objective and starts the engine.</summary>
    public void Brief()
    {
        Until(() => PanelShown, 20, "the objective panel");
        Confirm();
    }

    /// <summary>Confirms the objective panel, then starts the engine if it is off.</summary>
    public void Confirm()
    {
        Host.Press("GotitButton");
        Host.Step();
        Assert.False(PanelShown);
        if (!Car.EngineRunning)
        {
            Host.Press("StartEngineBtn");
            Until(() => Car.EngineRunning, 5, "the engine start");
        }
        Until(() => Driving, 2, "the driving controls");
    }

    public SceneObject Zone(string tag, string? name = null)
    {
        var found = Find(LevelRoot, o => o.Tag == tag && o.ActiveSelf && (name == null || o.Name == name));
        return found ?? throw new Xunit.Sdk.XunitException($"Level {Level}: no active zone tagged {tag}.");
    }

    public static SceneObject? Find(SceneObject root, Func<SceneObject, bool> match)
    {
        if (match(root)) return root;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var f = Find(root.GetChild(i), match);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Sets the bus down still in the lane, facing along it.</summary>
    public void Place(Vector3 pos, Quaternion rot)
    {
        Bus.Transform.Position = pos + new Vector3(0, 0.05f, 0);
        Bus.Transform.Rotation = rot;
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Host.Step();
    }

    /// <summary>Sets the bus down some metres before a named place, facing it, on the street.</summary>
    public void Before(string place, float metres = 30)
    {
        var p = Map.Places[place];
        var pos = Grid.LanePoint(p) - Grid.Forward(p.Dir) * metres;
        Assert.True(Map.IsStreet(CellAt(pos)), $"Level {Level}: {metres} m before {place} is off the street.");
        Place(pos, Grid.Rotation(p.Dir));
    }

    public static Cell CellAt(Vector3 pos) => new((int)MathF.Floor(pos.X / Grid.CellSize), (int)MathF.Floor(pos.Z / Grid.CellSize));

    // ---- Goals, each driven into from just before it and played until its branch is done ----

    /// <summary>A passenger stop: the bus docks, everyone waiting boards and takes a seat, and the bus is released.</summary>
    public void Stop(string place, string tag = "PassangerPickUp", int boarding = 4, bool confirm = true)
    {
        var zone = Zone(tag);
        AssertArrowAt(zone);
        Approach(place, () => Drag > 1, $"the {tag} contact at {place}");
        Until(() => !zone.ActiveSelf, 25, $"the release at {place}");
        var seated = Seated();
        Assert.True(seated >= boarding, $"Level {Level}: {seated} of {boarding} passengers seated after {place}.");
        if (confirm) Continue();
    }

    /// <summary>
    /// Some guide arrow on show points at the zone: hovering over it, or along the street towards it. A zone the
    /// bus docks at counts as pointed at when the arrow is over its docking spot.
    /// </summary>
    public void AssertArrowAt(SceneObject zone)
    {
        var box = zone.GetComponent<BoxCollider>();
        var goal = zone.Transform.Position + Vector3.Transform(box?.Center ?? Vector3.Zero, zone.Transform.Rotation);
        var dock = zone.FindChild("Dock")?.Transform.Position;
        var shown = Game.Arrows.Where(a => a.ActiveInHierarchy).ToList();
        var misses = new List<string>();
        foreach (var arrow in shown)
        {
            var from = arrow.Transform.Position;
            var dir = Vector3.Transform(Vector3.UnitY, arrow.GetChild(0).Transform.Rotation);
            var (ahead, miss) = Miss(from, dir, goal);
            if (ahead && miss < 7) return;
            if (dock is { } d && Miss(from, dir, d + new Vector3(0, 1.5f, 0)) is (true, < 4)) return;
            misses.Add($"{arrow.Name} misses by {miss:F1} m");
        }
        throw new Xunit.Sdk.XunitException($"Level {Level}: no guide arrow points at {zone.Name} at {goal} ({(shown.Count == 0 ? "none shown" : string.Join(", ", misses))}).");
    }

    private static (bool Ahead, float Miss) Miss(Vector3 from, Vector3 dir, Vector3 point)
    {
        var to = point - from;
        var along = Vector3.Dot(to, dir);
        return (along > 0, (to - dir * along).Length());
    }

    /// <summary>Passengers sitting on the seats of the bus.</summary>
    public int Seated()
    {
        var n = 0;
        Count(Bus);
        return n;

        void Count(SceneObject o)
        {
            if (o != Bus && o.Tag.StartsWith("Passanger", StringComparison.Ordinal) && o.Tag.Length == 10) n++;
            for (var i = 0; i < o.ChildCount; i++) Count(o.GetChild(i));
        }
    }

    /// <summary>After a branch: confirm its objective panel if it shows one, and drive on.</summary>
    public void Continue()
    {
        Host.Step(2);
        if (PanelShown) Confirm();
        Until(() => Driving && Drag < 0.1f, 5, "driving again");
    }

    /// <summary>The terminal: the bus stops, the passengers get off and the level completes.</summary>
    public void Finish(string place)
    {
        AssertArrowAt(Zone("Finish"));
        Approach(place, () => Drag > 1, $"the drop-off contact at {place}");
        Until(() => Completed, 12, $"completion at {place}");
    }

    public void AssertPaid(int coins = 350)
    {
        Assert.True(Completed);
        Assert.False(Failed);
        Assert.Equal(1000 + coins, Host.Prefs.GetInt("Coins"));
        Assert.Equal(Level + 1, Host.Prefs.GetInt("UnlockedLevels"));
    }

    public void Gas(bool held) => Host.Hold("HUD/Controls/Gas", held);

    /// <summary>Drives on the gas, easing off above a speed, until the condition holds.</summary>
    public void DriveBelow(float kmh, Func<bool> condition, double seconds, string what)
    {
        try
        {
            Until(() =>
            {
                var fast = Car.SpeedKmh > kmh;
                Gas(!fast);
                Host.Hold("HUD/Controls/Brake", Car.SpeedKmh > kmh + 5);
                return condition();
            }, seconds, what);
        }
        finally
        {
            Gas(false);
            Host.Hold("HUD/Controls/Brake", false);
        }
    }

    /// <summary>
    /// Drives the bus itself, on the overlay's gas, brake and steer buttons, along the streets from where it stands
    /// to a place, arriving in the place's direction, until the condition holds.
    /// </summary>
    public void DriveTo(string place, Func<bool> arrived, double seconds, float kmh = 28)
    {
        var goal = Map.Places[place];
        var points = RoutePoints(goal);
        var next = 0;
        void Hold(string name, bool on) => Host.Hold("HUD/Controls/" + name, on);
        try
        {
            Until(() =>
            {
                if (arrived()) return true;
                var pos = Bus.Transform.Position with { Y = 0 };
                while (next < points.Count - 1 && Vector3.Distance(pos, points[next]) < 9) next++;
                var forward = Vector3.Normalize(Bus.Transform.Forward with { Y = 0 });
                var to = points[next] - pos;
                var right = Vector3.Cross(forward, Vector3.UnitY);
                var angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * Maths.Rad2Deg;
                Hold("SteerRight", angle > 3);
                Hold("SteerLeft", angle < -3);
                var cap = MathF.Abs(angle) > 15 ? kmh * 0.5f : kmh;
                Hold("Gas", Car.SpeedKmh < cap);
                Hold("Brake", Car.SpeedKmh > cap + 6);
                return false;
            }, seconds, $"driving to {place} (waypoint {next} of {points.Count})");
        }
        finally
        {
            foreach (var name in new[] { "SteerRight", "SteerLeft", "Gas", "Brake" }) Hold(name, false);
        }
    }

    /// <summary>Drives after a moving point, keeping to its pace, until the condition holds.</summary>
    public void Follow(Func<Vector3> point, Func<bool> done, double seconds, string what, Func<Vector3, Vector3>? aimFor = null)
    {
        void Hold(string name, bool on) => Host.Hold("HUD/Controls/" + name, on);
        try
        {
            Until(() =>
            {
                if (done()) return true;
                var pos = Bus.Transform.Position with { Y = 0 };
                var forward = Vector3.Normalize(Bus.Transform.Forward with { Y = 0 });
                var target = point();
                var aim = aimFor?.Invoke(target) ?? target;
                var angle = AutopilotDriver.AngleTo(aim with { Y = 0 } - pos, forward);
                var near = Vector3.Distance(target with { Y = 0 }, pos) < 3;
                Hold("SteerRight", !near && angle > 3);
                Hold("SteerLeft", !near && angle < -3);
                // Catch up while the point is ahead; hold back when level with it.
                var cap = AutopilotDriver.FollowCap(target, aim, pos, forward);
                Hold("Gas", Car.SpeedKmh < cap);
                Hold("Brake", Car.SpeedKmh > cap + 4);
                return false;
            }, seconds, what);
        }
        finally
        {
            foreach (var name in new[] { "SteerRight", "SteerLeft", "Gas", "Brake" }) Hold(name, false);
        }
    }

    /// <summary>Lane points of the shortest street route, without turning back, ending past the place in its direction.</summary>
    private List<Vector3> RoutePoints(Place goal)
    {
        var start = CellAt(Bus.Transform.Position);
        var f = Bus.Transform.Forward;
        var dir = MathF.Abs(f.X) > MathF.Abs(f.Z) ? (f.X > 0 ? Dir.E : Dir.W) : (f.Z > 0 ? Dir.S : Dir.N);
        var back = new Dictionary<(Cell, Dir), (Cell, Dir)>();
        var queue = new Queue<(Cell, Dir)>();
        queue.Enqueue((start, dir));
        back[(start, dir)] = (start, dir);
        while (queue.Count > 0)
        {
            var (c, d) = queue.Dequeue();
            if (c == goal.Cell && d == goal.Dir) break;
            foreach (var nd in new[] { d, Grid.RightOf(d), Grid.Opposite(Grid.RightOf(d)) })
            {
                var n = c.Step(nd);
                if (!Map.IsStreet(n) || back.ContainsKey((n, nd))) continue;
                back[(n, nd)] = (c, d);
                queue.Enqueue((n, nd));
            }
        }
        Assert.True(back.ContainsKey((goal.Cell, goal.Dir)), $"Level {Level}: no street route to {goal.Name}.");
        var route = new List<(Cell Cell, Dir Dir)>();
        for (var s = (goal.Cell, goal.Dir); ; s = back[s])
        {
            route.Insert(0, s);
            if (back[s] == s) break;
        }
        var points = new List<Vector3>();
        for (var i = 1; i < route.Count; i++)
        {
            var (cell, din) = route[i];
            var dout = i + 1 < route.Count ? route[i + 1].Dir : din;
            var o = Grid.LaneOffset;
            // Turns are taken wide of the corner, through the middle of the crossing.
            points.Add(din == dout ? Grid.Center(cell) + Grid.Right(din) * o : Grid.Center(cell) + (Grid.Right(din) + Grid.Right(dout)) * o * 0.3f);
        }
        points.Add(Grid.LanePoint(goal) + Grid.Forward(goal.Dir) * 25);
        return points;
    }

    /// <summary>Takes the bus into the zone at a place until the condition holds: driven there, or set down before it.</summary>
    public void Approach(string place, Func<bool> contact, string what)
    {
        if (Drive)
        {
            DriveTo(place, contact, 240);
            return;
        }
        Before(place);
        DriveUntil(contact, 15, what);
    }

    /// <summary>Holds the gas until the condition holds, then lets go.</summary>
    public void DriveUntil(Func<bool> condition, double seconds, string what)
    {
        Gas(true);
        try { Until(condition, seconds, what); }
        finally { Gas(false); }
    }
}
