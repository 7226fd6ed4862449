using System.Globalization;
using System.Numerics;
using Kerbside.Content.Scenes;
using Kerbside.Game.Frontend;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Levels;
using Kerbside.Game.Missions;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Autopilot;

/// <summary>How one level the autopilot played ended.</summary>
public sealed record LevelOutcome(int Level, string Outcome, double GameSeconds, int Coins)
{
    public const string Completed = "completed";
    public const string Failed = "failed";
    public const string TimedOut = "timed out";

    public bool IsCompleted => Outcome == Completed;

    /// <summary>The line printed for the level, numbered as the player counts levels.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Autoplay level {Level + 1}: {Outcome} in {GameSeconds:F1} s of game time, {Coins} coins");
}

/// <summary>
/// Plays the game the way a player does, and only through what a player has: it clicks the on-screen buttons
/// (the menu's, GOT IT, OK, the engine, NEXT), holds the overlay's pedals and steer buttons, and follows the streets
/// to the current goal in the right-hand lane. It stops at red signals, keeps below a posted limit, waits while the
/// game holds the bus and keeps with the convoy. It never moves the bus itself.
/// Acts once at the end of every frame; what it does there takes effect in the next one.
/// </summary>
public sealed class Autopilot : IDisposable
{
    public const float CruiseKmh = 36f;
    public const float LimitKmh = 40f;
    public const float CarelessKmh = 45f;
    public const float SpeederKmh = 65f;
    public const float TurnKmh = 20f;

    /// <summary>Game seconds a level may take before the autopilot gives up on it.</summary>
    public double LevelTimeout { get; init; } = 600;

    private static readonly string[] GoalTags =
        ["FuelStation", "PassangerPickUp", "PickPoint2", "Finish", "BrakeFail", "CameraSnap", "Trip", "ChekPost"];

    private const float BusHalfLength = 6.5f;
    private const double GreenSeconds = 15;

    private readonly Engine _engine;
    private readonly StreetRoute _routes;
    private readonly bool _career;
    private readonly bool _careless;
    private readonly bool _observeOnly;

    private GamePlay? _game;
    private int _level;
    private double _levelStart;
    private bool _reported;
    private double _nextAt;
    private bool _wantEngine;
    private double _enginePressedAt = double.NegativeInfinity;
    private double _panelSeenAt = double.NaN;
    private int _nextCareerLevel;
    private double _careerStart;

    private SceneObject? _goalKey;
    private SceneObject? _coin;
    private readonly List<(SceneObject Coin, bool Corner)> _coinLine = [];
    private readonly HashSet<SceneObject> _skippedCoins = [];
    private Vector3? _routeThen;
    private Vector3 _routeFrom;
    private readonly HashSet<SceneObject> _passed = [];
    private List<Vector3> _route = [];
    private int _next;
    private readonly List<SceneObject> _signals = [];
    private readonly List<SceneObject> _zones = [];
    private SceneObject? _squadZone;
    private readonly Dictionary<SceneObject, double> _greenSince = [];
    private readonly Dictionary<SceneObject, bool> _wasRed = [];
    private readonly HashSet<SceneObject> _stoppingFor = [];
    private double _stuckSince = double.NaN;
    private double _reverseUntil = double.NegativeInfinity;

    /// <param name="career">Play all fifteen levels in a row, starting from the menu.</param>
    /// <param name="careless">Drive badly on purpose: through red signals, above the limit, and away from the convoy.</param>
    /// <param name="observeOnly">Touch nothing: only note how each level someone else plays ends.</param>
    public Autopilot(Engine engine, bool career = false, bool careless = false, StreetRoute? routes = null, bool observeOnly = false)
    {
        _engine = engine;
        _career = career || observeOnly;
        _careless = careless;
        _observeOnly = observeOnly;
        _routes = routes ?? StreetRoute.City;
        Hands = new PlayerHands(engine);
        engine.FrameEnding += Act;
    }

    public PlayerHands Hands { get; }

    /// <summary>Careers to play in a row (0: no end); each after the first goes on from the profile the last left.</summary>
    public int Careers { get; init; } = 1;

    public int CareersCompleted { get; private set; }

    public List<LevelOutcome> Outcomes { get; } = [];

    /// <summary>Every level meant to be played has ended, or one was not completed.</summary>
    public bool Finished { get; private set; }

    public bool AllCompleted => Finished && Outcomes.Count > 0 && Outcomes.All(o => o.IsCompleted);

    public event Action<LevelOutcome>? LevelEnded;

    public void Dispose() => _engine.FrameEnding -= Act;

    private Clock Clock => _engine.Clock;

    private void Act()
    {
        if (Finished) return;
        if (!_observeOnly && CloseAd()) return;
        var scene = _engine.Scenes.ActiveScene.Name;
        if (scene == MainMenuScene.Name && _career && !_observeOnly) Menu();
        else if (scene == GamePlayScene.Name && GamePlay.Instance is { } game && game.IsLive) Play(game);
    }

    // ---- Front end ----

    /// <summary>A full-screen ad closes at once, with its own close button.</summary>
    private bool CloseAd()
    {
        // Looked up by its place on screen, not among every widget: this runs every frame.
        const string path = "AdOverlay/FullScreen/Close";
        var close = (_engine.Scenes.KeptScene.Find(path) ?? _engine.Scenes.ActiveScene.Find(path))?.GetComponent<Button>();
        return close is { IsLive: true } && Hands.Click(close);
    }

    /// <summary>The menu's own way into a level: PLAY, the bus, CAREER, the level's button.</summary>
    private void Menu()
    {
        if (MainMenu.instance is not { } menu || Clock.RealTime < _nextAt) return;
        if (menu.LoadingPanel.ActiveInHierarchy) return;
        var pressed = Hands.Press("SelectLevel", _nextCareerLevel)
                      || Hands.Press(nameof(MainMenu.CareerMode))
                      || Hands.Press("SelectFunc")
                      || Hands.Press(nameof(MainMenu.Play));
        if (pressed) _nextAt = Clock.RealTime + 0.5;
    }

    // ---- One level ----

    private void Play(GamePlay game)
    {
        if (game != _game) BeginLevel(game);
        var now = Clock.GameTime - _levelStart;
        var completed = game.LevelCompletePanel.ActiveInHierarchy;
        var failed = game.LevelFailPanel.ActiveInHierarchy;
        if (!_reported && (completed || failed || now > LevelTimeout))
        {
            EndLevel(completed ? LevelOutcome.Completed : failed ? LevelOutcome.Failed : LevelOutcome.TimedOut, now);
            return;
        }
        if (_observeOnly) return;
        if (_reported)
        {
            // On to the next level with the completion panel's own button, once the player has seen it.
            if (_career && !Finished && _level < LevelCatalog.Last && Clock.RealTime >= _nextAt && Hands.Press(nameof(GamePlay.NextBtn)))
                _nextAt = double.PositiveInfinity;
            return;
        }

        // Paused (by the player, or a panel that stops time): hands off, as every held control burns fuel.
        if (Clock.TimeScale <= 0f || game.PausePanel.ActiveInHierarchy)
        {
            ReleaseAll();
            return;
        }

        if (game.ObjectivePanel.ActiveInHierarchy)
        {
            ReleaseAll();
            if (double.IsNaN(_panelSeenAt)) _panelSeenAt = Clock.RealTime;
            // A moment to read it, then confirm: the panel's OK when it has one, else GOT IT.
            if (Clock.RealTime - _panelSeenAt < 0.5) return;
            var ok = game.OkBTn.GetComponent<Button>();
            if ((ok is { IsLive: true } && Hands.Click(ok)) || Hands.Press(nameof(GamePlay.GotitButton)))
            {
                _wantEngine = true;
                _panelSeenAt = double.NaN;
            }
            return;
        }
        _panelSeenAt = double.NaN;

        var bus = game.Busses[game.SelectedBuss];
        var car = bus.GetComponent<CarController>()!;
        if (_wantEngine)
        {
            if (car.EngineRunning) _wantEngine = false;
            else if (Clock.RealTime - _enginePressedAt > 3 && Hands.Press(nameof(GamePlay.StartEngineBtn))) _enginePressedAt = Clock.RealTime;
        }
        if (game.Controls.ActiveInHierarchy && car.EngineRunning) Drive(game, bus, car);
        else ReleaseAll();
    }

    private void BeginLevel(GamePlay game)
    {
        _game = game;
        _level = _engine.Prefs.Get(PrefKeys.SelectedLevel);
        _levelStart = Clock.GameTime;
        _reported = false;
        _wantEngine = false;
        _enginePressedAt = double.NegativeInfinity;
        _panelSeenAt = double.NaN;
        _goalKey = null;
        _coin = null;
        _coinLine.Clear();
        _skippedCoins.Clear();
        _routeThen = null;
        _passed.Clear();
        _route = [];
        _stuckSince = double.NaN;
        _reverseUntil = double.NegativeInfinity;
        _signals.Clear();
        _greenSince.Clear();
        _wasRed.Clear();
        _stoppingFor.Clear();
        _zones.Clear();
        if (_level >= 0 && _level < game.Level.Length)
        {
            // Found once: the zones are all there from the start, some switched off until their turn.
            StreetRoute.Collect(game.Level[_level], o => o.Tag == "RedSignal", _signals);
            StreetRoute.Collect(game.Level[_level], o => Array.IndexOf(GoalTags, o.Tag) >= 0, _zones);
        }
        var squad = new List<SceneObject>();
        if (game.Squad != null) StreetRoute.Collect(game.Squad, o => o.Tag == "Squad", squad);
        _squadZone = squad.FirstOrDefault();
    }

    private void EndLevel(string outcome, double seconds)
    {
        _reported = true;
        if (!_observeOnly) ReleaseAll();
        var result = new LevelOutcome(_level, outcome, seconds, _engine.Prefs.Get(PrefKeys.Coins));
        Outcomes.Add(result);
        _engine.Log.Line(result.ToString());
        LevelEnded?.Invoke(result);
        if (_observeOnly) return;
        var last = _level >= LevelCatalog.Last;
        if (_career && result.IsCompleted && last)
        {
            CareersCompleted++;
            _engine.Log.Line(string.Create(CultureInfo.InvariantCulture,
                $"Autoplay career {CareersCompleted}: all {LevelCatalog.Count} levels completed, {Clock.GameTime - _careerStart:F1} s of game time, live heap {LiveHeapMb():F1} MB, working set {Environment.WorkingSet / 1e6:F0} MB"));
            _careerStart = Clock.GameTime;
        }
        var more = _career && result.IsCompleted && (!last || Careers == 0 || CareersCompleted < Careers);
        if (more)
        {
            // After the last level the game goes back to the menu by itself, where the next career starts.
            _nextCareerLevel = last ? 0 : _level + 1;
            _nextAt = Clock.RealTime + 1.5;
        }
        else Finished = true;
    }

    /// <summary>
    /// Managed memory still in use after a full collection, so that careers in a row show a leak and not the
    /// collector's slack. Once a career, on the way back to the menu.
    /// </summary>
    private static double LiveHeapMb() => GC.GetTotalMemory(forceFullCollection: true) / 1e6;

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
            Follow(dock, pos, forward, speed);
            return;
        }

        if (Goal(game, pos, forward) is not { } goal)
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
        var signal = _careless ? float.MaxValue : SignalCap(pos, forward, speed);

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

    /// <summary>A point to drive to, the way to face there, and the point after it when the goals run in a line.</summary>
    private readonly record struct Target(Vector3 Point, Vector3? Heading, SceneObject Key, Vector3? Then = null);

    /// <summary>
    /// What the player is after now: the next coin of the coin run, else the first mission zone of the level, in
    /// playing order, that is still waiting for the bus.
    /// </summary>
    private Target? Goal(GamePlay game, Vector3 pos, Vector3 forward)
    {
        if (_level < 0 || _level >= game.Level.Length) return null;
        var root = game.Level[_level];
        var coins = root.Find("Coins");
        if (coins is { ActiveInHierarchy: true, ChildCount: > 0 })
        {
            // The coins lie in a line along the streets: start at the nearest, then take them in their order.
            if (_coin is not { ActiveSelf: true, IsDestroyed: false } || _coin.Parent != coins)
                _coin = _coin?.Parent == coins ? NextCoin(coins, _coin) : NearestCoin(coins, pos, forward);
            if (_coin != null)
            {
                var then = NextCoin(coins, _coin);
                return new Target(_coin.Transform.Position with { Y = 0 }, null, _coin,
                    then == null || then == _coin ? null : then.Transform.Position with { Y = 0 });
            }
        }
        foreach (var z in _zones)
        {
            // A zone that is done goes out, or loses its tag, or stops reacting.
            if (!z.ActiveInHierarchy || z.IsDestroyed || Array.IndexOf(GoalTags, z.Tag) < 0) continue;
            if (z.GetComponent<BoxCollider>() is { Enabled: false }) continue;
            var box = z.GetComponent<BoxCollider>();
            var point = z.Transform.Position + Vector3.Transform(box?.Center ?? Vector3.Zero, z.Transform.Rotation);
            // Speed cameras stay armed: each is driven past once, in the level's order, on the way to the finish.
            if (z.Tag == "CameraSnap" && game.SpeedLimit.ActiveInHierarchy)
            {
                if (_passed.Contains(z)) continue;
                var rel = pos - point with { Y = 0 };
                if (rel.Length() < 12 && Vector3.Dot(rel, Flat(z.Transform.Forward)) > 0)
                {
                    _passed.Add(z);
                    continue;
                }
            }
            return new Target(point with { Y = 0 }, Flat(z.Transform.Forward), z);
        }
        return null;
    }

    /// <summary>
    /// The live coin after this one along the line, going round to the first. A coin on a corner of the line is
    /// left while there are coins to spare: the bus could only reach it by turning in the middle of the crossing.
    /// </summary>
    private SceneObject? NextCoin(SceneObject coins, SceneObject coin)
    {
        if (_coinLine.Count == 0) LineUpCoins(coins);
        var at = _coinLine.FindIndex(c => c.Coin == coin);
        var spare = _coinLine.Count - Collion.CoinsToComplete - 1;
        for (var k = 1; k <= _coinLine.Count; k++)
        {
            var (c, corner) = _coinLine[(Math.Max(at, 0) + k) % _coinLine.Count];
            if (c is not { ActiveSelf: true, IsDestroyed: false } || c == coin || _skippedCoins.Contains(c)) continue;
            if (corner && _skippedCoins.Count < spare)
            {
                _skippedCoins.Add(c);
                continue;
            }
            return c;
        }
        return null;
    }

    /// <summary>The coins in their order along the line, each marked when it lies close to a corner of the line.</summary>
    private void LineUpCoins(SceneObject coins)
    {
        var all = new List<Vector3>();
        for (var i = 0; i < coins.ChildCount; i++) all.Add(coins.GetChild(i).Transform.Position with { Y = 0 });
        var corner = new bool[all.Count];
        for (var i = 0; i < all.Count; i++)
        {
            var j = (i + 1) % all.Count;
            var d = all[j] - all[i];
            if (MathF.Abs(d.X) < 1 || MathF.Abs(d.Z) < 1) continue;
            // The line turns between these two: the turn is where the street of one meets the street of the other.
            var before = all[i] - all[(i + all.Count - 1) % all.Count];
            var turn = MathF.Abs(before.Z) < 1 ? new Vector3(all[j].X, 0, all[i].Z) : new Vector3(all[i].X, 0, all[j].Z);
            if (Vector3.Distance(all[i], turn) < 12) corner[i] = true;
            if (Vector3.Distance(all[j], turn) < 12) corner[j] = true;
        }
        for (var i = 0; i < all.Count; i++) _coinLine.Add((coins.GetChild(i), corner[i]));
    }

    /// <summary>
    /// Any coin counts, so the first is the one the shortest drive reaches; one too close to the side to turn onto
    /// counts as a drive round the block.
    /// </summary>
    private SceneObject? NearestCoin(SceneObject coins, Vector3 pos, Vector3 forward)
    {
        SceneObject? best = null;
        var bestCost = float.MaxValue;
        for (var i = 0; i < coins.ChildCount; i++)
        {
            if (coins.GetChild(i) is not { ActiveSelf: true, IsDestroyed: false } coin) continue;
            var route = _routes.Find(pos, forward, coin.Transform.Position with { Y = 0 }, null);
            if (route.Count == 0) continue;
            var cost = 0f;
            var from = pos;
            foreach (var p in route)
            {
                cost += Vector3.Distance(from, p);
                from = p;
            }
            var first = route[0] - pos;
            if (first.Length() < 15 && MathF.Abs(AngleTo(first, forward)) > 50) cost += 150;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = coin;
            }
        }
        return best;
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

    /// <summary>Keeps behind a moving point: catches up while it is ahead, holds back when level with it.</summary>
    private void Follow(Vector3 point, Vector3 pos, Vector3 forward, float speed)
    {
        var joined = Collion.Instance is { sqad: 2 };
        if (_careless && joined)
        {
            // Lets the convoy go.
            Steer(0);
            Pedals(0, speed);
            return;
        }
        var to = point with { Y = 0 } - pos;
        var ahead = Vector3.Dot(to, forward);
        var angle = AngleTo(to, forward);
        Steer(to.Length() < 3 ? 0 : angle);
        var cap = Math.Clamp(ahead * 3f, 0, 45);
        Hold(Overlay?.HandbrakeButton, false);
        Hold(Overlay?.Gas, speed < cap);
        Hold(Overlay?.Brake, speed > cap + 4);
    }

    /// <summary>
    /// The speed that still stops the bus before a red signal ahead in its lane, or before one that will turn red
    /// before the bus has cleared it. A signal too close to stop for is driven through.
    /// </summary>
    private float SignalCap(Vector3 pos, Vector3 forward, float speedKmh)
    {
        var cap = float.MaxValue;
        var now = Clock.GameTime;
        var v = speedKmh / 3.6f;
        var right = Vector3.Cross(forward, Vector3.UnitY);
        foreach (var zone in _signals)
        {
            var red = zone.ActiveInHierarchy;
            if (_wasRed.TryGetValue(zone, out var was) && was && !red)
            {
                _greenSince[zone] = now;
                _stoppingFor.Remove(zone);
            }
            _wasRed[zone] = red;
            if (Vector3.Dot(Flat(zone.Transform.Forward), forward) < 0.7f) continue;
            var rel = zone.Transform.Position with { Y = 0 } - pos;
            var along = Vector3.Dot(rel, forward);
            if (MathF.Abs(Vector3.Dot(rel, right)) > 3.5f || along < 0 || along > 50) continue;
            var gap = along - 1.5f - BusHalfLength;
            var clearIn = (gap + 3 + 2 * BusHalfLength) / MathF.Max(v, 2f);
            var greenLeft = _greenSince.TryGetValue(zone, out var since) ? GreenSeconds - (now - since) : 0;
            var stoppingFor = _stoppingFor.Contains(zone);
            if (!red && !stoppingFor && greenLeft > clearIn + 1.5) continue;
            var stopping = v * v / (2 * 3f);
            // Too close to stop before it turns: through while it is still green.
            if (!red && !stoppingFor && gap < stopping + 1) continue;
            if (red && gap < 0) continue;
            _stoppingFor.Add(zone);
            var room = gap - 1.5f;
            cap = MathF.Min(cap, room <= 0.5f ? 0 : MathF.Sqrt(2 * 2f * room) * 3.6f);
        }
        return cap;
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

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>Degrees from the heading to a direction, positive to the right.</summary>
    private static float AngleTo(Vector3 to, Vector3 forward)
    {
        var right = Vector3.Cross(forward, Vector3.UnitY);
        return MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * Maths.Rad2Deg;
    }
}
