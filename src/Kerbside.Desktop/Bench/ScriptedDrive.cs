using System.Numerics;
using Kerbside.Content.Autopilot;
using Kerbside.Content.City;
using Kerbside.Content.Routes;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Desktop.Bench;

/// <summary>Plays the game for a benchmark run: called once a frame, before the engine ticks.</summary>
public interface IBenchPilot
{
    void Steer(Engine engine);

    /// <summary>True while the bus is being driven (not in the briefing, not waiting for the engine).</summary>
    bool Driving { get; }

    /// <summary>One line on what the drive did, for the closing figures.</summary>
    string Report { get; }

    /// <summary>Raised with the operation's name and the moment of the press (a stopwatch timestamp) each time a
    /// button that starts a level is pressed.</summary>
    event Action<string, long>? Pressed;
}

/// <summary>
/// A fixed drive for benchmarks: confirms the briefing, starts the engine, opens both mirrors, then drives the
/// bus on the overlay's pedals and steer buttons along the streets, from one place of the map to the next.
/// Deliberately simple; the autopilot can take its place behind <see cref="IBenchPilot"/>.
/// </summary>
public sealed class ScriptedDrive : IBenchPilot
{
    private const float CruiseKmh = 32f;

    // A tour through the middle and round the edge of the city; places missing from the map are skipped.
    private static readonly string[] Tour = ["StopA", "Terminal1", "GasStation", "Check1", "Speed1", "StopB", "Terminal2", "Depot"];

    private readonly Task<StreetRoute> _routes;
    private readonly List<Vector3> _points = new();
    private Scene? _scene;
    private CarController? _car;
    private DrivingControls? _controls;
    private int _mirrorPresses;
    private int _next;
    private int _tourIndex;
    private double _stuckSince = double.NaN;
    private double _reverseUntil;
    private double _nextLook;

    public ScriptedDrive()
    {
        // Only the street grid is needed: read off the main thread so it costs the measured frames nothing.
        _routes = Task.Run(() => StreetRoute.City);
    }

    /// <summary>What the drive has done, for the closing lines.</summary>
    public int PlacesReached { get; private set; }

    public bool Driving { get; private set; }

    public event Action<string, long>? Pressed;

    // From the menu to the first level, as a player would go: play, the bus, career, the level's button.
    private static readonly string[] MenuPath = ["SelectLevel", "CareerMode", "SelectFunc", "Play"];

    /// <summary>Metres the bus has moved while driven.</summary>
    public float Driven { get; private set; }

    public string Report => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"drive: {Driven:F0} m driven, {PlacesReached} places reached");

    private Vector3? _last;

    public void Steer(Engine engine)
    {
        Driving = false;
        var scene = engine.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _car = null;
            _controls = null;
            _points.Clear();
            _mirrorPresses = 0;
            _last = null;
        }
        // Looking and pressing walk the scene and its widgets: a few times a second is plenty, and keeps what the
        // drive itself costs out of the measured frames.
        var now = engine.Clock.RealTime;
        var look = now >= _nextLook;
        if (look) _nextLook = now + 0.25;
        if (PlaySession.Of(engine.Scenes.ActiveScene)?.Controller is { } game && game.IsLive && game.ObjectivePanel.ActiveInHierarchy)
        {
            if (look) Press(engine, "GotitButton");
            return;
        }
        if (look && scene.Name == "MainMenu")
        {
            // The furthest step on show first; a step's panel may still be on its way in.
            foreach (var step in MenuPath)
                if (Press(engine, step)) break;
            return;
        }
        if (look) _car ??= Find<CarController>(scene, c => c.IsPlayerVehicle && c.IsLive);
        if (_car == null) return;
        if (!_car.EngineRunning)
        {
            if (look && !_car.IsStarting) Press(engine, "StartEngineBtn");
            return;
        }
        // The overlay shows once the engine runs.
        if (look) _controls ??= Find<DrivingControls>(scene, c => c.IsLive);
        if (_controls == null) return;
        if (!_controls.SceneObject.ActiveInHierarchy) return;
        // Both mirrors on, as a player checking behind would have them.
        if (look && _mirrorPresses < 2 && PlaySession.Of(engine.Scenes.ActiveScene)?.Controller is { IsLive: true })
        {
            if (Press(engine, nameof(CockpitButtons.Mirror))) _mirrorPresses++;
            else _mirrorPresses = 2;
        }
        if (!_routes.IsCompletedSuccessfully) return;
        Driving = true;
        Drive(engine, _routes.GetAwaiter().GetResult(), _car, _controls);
    }

    private void Drive(Engine engine, StreetRoute routes, CarController car, DrivingControls controls)
    {
        var bus = car.Transform;
        var pos = bus.Position with { Y = 0 };
        if (_last is { } last) Driven += Vector3.Distance(last, pos);
        _last = pos;
        if (_points.Count == 0 || _next >= _points.Count) Plan(routes, bus);
        if (_points.Count == 0) return;
        while (_next < _points.Count && Vector3.Distance(pos, _points[_next]) < 9) _next++;
        if (_next >= _points.Count)
        {
            PlacesReached++;
            _points.Clear();
            return;
        }

        var now = engine.Clock.GameTime;
        var speed = car.SpeedKmh;
        // Wedged against something: back off for a moment, then plan again from where the bus stands.
        if (MathF.Abs(speed) < 1 && now >= _reverseUntil)
        {
            if (double.IsNaN(_stuckSince)) _stuckSince = now;
            else if (now - _stuckSince > 4)
            {
                _reverseUntil = now + 2.5;
                _stuckSince = double.NaN;
                _points.Clear();
            }
        }
        else if (MathF.Abs(speed) >= 1) _stuckSince = double.NaN;
        if (now < _reverseUntil)
        {
            Hold(controls, gas: false, brake: true, left: false, right: false);
            return;
        }

        var forward = Vector3.Normalize(bus.Forward with { Y = 0 });
        var to = _points[_next] - pos;
        var right = Vector3.Cross(forward, Vector3.UnitY);
        var angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * Maths.Rad2Deg;
        var cap = MathF.Abs(angle) > 15 ? CruiseKmh * 0.5f : CruiseKmh;
        Hold(controls, gas: speed < cap, brake: speed > cap + 6, left: angle < -3, right: angle > 3);
    }

    private static void Hold(DrivingControls c, bool gas, bool brake, bool left, bool right)
    {
        if (c.Gas != null) c.Gas.Forced = gas;
        if (c.Brake != null) c.Brake.Forced = brake;
        if (c.SteerLeft != null) c.SteerLeft.Forced = left;
        if (c.SteerRight != null) c.SteerRight.Forced = right;
    }

    /// <summary>Lane points of the shortest street route, without turning back, to the next place of the tour.</summary>
    private void Plan(StreetRoute routes, Transform bus)
    {
        _points.Clear();
        _next = 0;
        for (var tries = 0; tries < Tour.Length && _points.Count == 0; tries++)
        {
            var name = Tour[_tourIndex];
            _tourIndex = (_tourIndex + 1) % Tour.Length;
            if (routes.Map.Places.TryGetValue(name, out var goal))
                _points.AddRange(routes.Find(bus.Position, bus.Forward, Grid.LanePoint(goal), Grid.Forward(goal.Dir)));
        }
    }

    private bool Press(Engine engine, string operation)
    {
        foreach (var (w, _, _) in engine.Ui.Widgets)
        {
            if (w is not Button b || !b.IsBoundTo(operation) || !b.Interactable || !b.Click()) continue;
            Pressed?.Invoke(operation, System.Diagnostics.Stopwatch.GetTimestamp());
            return true;
        }
        return false;
    }

    private static T? Find<T>(Scene scene, Func<T, bool> match) where T : Component
    {
        foreach (var root in scene.Roots)
        {
            T? found = null;
            root.Walk(o =>
            {
                if (found != null || !o.ActiveInHierarchy) return;
                var c = o.GetComponent<T>();
                if (c != null && match(c)) found = c;
            });
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>
/// For a bench run on the autopilot (--autoplay): drives nothing itself, only tells the figures when the bus is
/// under way.
/// </summary>
public sealed class AutopilotWatch : IBenchPilot
{
    private CarController? _car;
    private Scene? _scene;
    private double _nextLook;
    private Vector3? _last;

    public bool Driving { get; private set; }

    public float Driven { get; private set; }

    public string Report => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"autopilot: {Driven:F0} m driven");

    public event Action<string, long>? Pressed;

    // The buttons that start a level: the menu's level buttons, and the next level's on a level's end panel.
    private static readonly string[] LevelButtons = ["SelectLevel", "NextBtn"];
    private readonly List<(Button Button, string Operation, int Clicks)> _watched = new();
    private long _frameStart;

    public void Steer(Engine engine)
    {
        // Before a new scene's check: the next level's button loads it in the very frame it is pressed.
        WatchLevelButtons(engine);
        var scene = engine.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _car = null;
            _last = null;
            _watched.Clear();
        }
        if (_car == null && engine.Clock.RealTime >= _nextLook)
        {
            _nextLook = engine.Clock.RealTime + 0.25;
            foreach (var root in scene.Roots)
                root.Walk(o => _car ??= o.ActiveInHierarchy && o.GetComponent<CarController>() is { IsPlayerVehicle: true, IsLive: true } c ? c : null);
        }
        Driving = _car is { IsLive: true, EngineRunning: true };
        if (!Driving) return;
        var pos = _car!.Transform.Position with { Y = 0 };
        if (_last is { } last) Driven += Vector3.Distance(last, pos);
        _last = pos;
    }

    // The autopilot presses in the engine's tick, after this: a click seen now was made in the frame before, so it
    // is dated from that frame's start (the figure errs a frame long, never short).
    private void WatchLevelButtons(Engine engine)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < _watched.Count; i++)
        {
            var (button, operation, clicks) = _watched[i];
            if (button.ClickCount == clicks) continue;
            _watched[i] = (button, operation, button.ClickCount);
            Pressed?.Invoke(operation, _frameStart);
        }
        _frameStart = now;
        // Buttons come and go with panels: looked for a few times a second.
        if (engine.Clock.RealTime < _nextButtonLook) return;
        _nextButtonLook = engine.Clock.RealTime + 0.25;
        foreach (var (w, _, _) in engine.Ui.Widgets)
        {
            if (w is not Button b || _watched.Exists(x => ReferenceEquals(x.Button, b))) continue;
            foreach (var op in LevelButtons)
                if (b.IsBoundTo(op)) _watched.Add((b, op, b.ClickCount));
        }
    }

    private double _nextButtonLook;
}
