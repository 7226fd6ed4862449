using System.Globalization;
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Routes;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Missions;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Guide;

/// <summary>Where the player is headed now: a ground point, the way to face there (if the goal has one), and its name.</summary>
public readonly record struct GuideGoal(Vector3 Point, Vector3? Heading, string Name, SceneObject? Zone);

/// <summary>
/// Shows the way to the current goal: the minimap, the full map (paused behind it), the pointer and the distance.
/// The goal is the first mission zone of the level, in playing order, that still waits for the bus (the one the
/// guide arrows point at); the route to it runs along the streets as the autopilot drives them, and is found again
/// when the goal changes or the bus leaves it.
/// </summary>
public sealed class RouteGuide : Behaviour, IPlaySessionPart
{
    /// <summary>Metres from the route's line beyond which the bus has left it.</summary>
    public const float OffRouteMetres = 14f;

    /// <summary>Metres of ground across the minimap.</summary>
    public const float MiniMetres = 180f;

    private static readonly Rgba TrafficColor = new(1f, 0.85f, 0.3f);
    private static readonly Rgba GoalColor = new(1f, 0.3f, 0.25f);

    /// <summary>The level being played, handed over by the scene builder.</summary>
    public PlaySession Session { get; set; } = null!;

    /// <summary>Without a level (free drive): the bus the map follows, with no goal to show.</summary>
    public SceneObject? FreeBus { get; set; }

    public MapView Mini { get; set; } = null!;
    public MapView Full { get; set; } = null!;
    public SceneObject MiniRoot { get; set; } = null!;
    public SceneObject FullMap { get; set; } = null!;
    /// <summary>The plate of the goal's name, distance and pointer: away while there is no goal.</summary>
    public SceneObject? GoalPlate { get; set; }
    public Text GoalName { get; set; } = null!;
    public Text Distance { get; set; } = null!;
    public DirectionPointer Pointer { get; set; } = null!;
    public StreetRoute Routes { get; set; } = null!;

    private readonly List<Vector3> _route = new();
    private readonly HashSet<SceneObject> _passed = new();
    private readonly List<SceneObject> _traffic = new();
    private readonly List<SceneObject> _zones = new();
    private readonly Dictionary<SceneObject, string> _names = new();
    private float _shownMetres = float.NaN;
    private SceneObject? _coins;
    private SceneObject? _coin;
    private int _coinIndex;
    private GuideGoal? _goal;
    private Vector3 _routeFrom;
    private int _next;
    private int _goalIndex;
    private float _pausedScale = 1;
    private int _level = -1;

    /// <summary>The points the route runs through, from where it was found (what the autopilot would drive).</summary>
    public IReadOnlyList<Vector3> Route => _route;

    public GuideGoal? Goal => _goal;

    /// <summary>Metres left along the route to the goal; NaN without a goal.</summary>
    public float MetresLeft { get; private set; } = float.NaN;

    /// <summary>Times the route was found, for telling a kept route from a new one.</summary>
    public int Recomputed { get; private set; }

    public bool FullMapOpen => FullMap.ActiveSelf;

    protected override void OnStart() => FullMap.SetActive(false);

    protected override void OnFrame()
    {
        if (Session == null && FreeBus != null)
        {
            FreeFrame(FreeBus);
            return;
        }
        if (Session?.Controller is not { IsStarted: true } game || game.Buses.Length == 0) return;
        var level = Prefs.Get(PrefKeys.SelectedLevel);
        if (level != _level) BeginLevel(game, level);
        var bus = game.Buses[Math.Clamp(game.SelectedBusIndex, 0, game.Buses.Length - 1)];
        var pos = bus.Transform.Position with { Y = 0 };
        var forward = Flat(bus.Transform.Forward);

        var playing = game.MainCamera.ActiveInHierarchy && !game.LevelCompletePanel.ActiveInHierarchy && !game.LevelFailPanel.ActiveInHierarchy;
        if (!playing && FullMapOpen) CloseMap();
        // The pause or settings panel opened over the map takes over the stopped game: the map just goes.
        if (FullMapOpen && (game.PausePanel.ActiveInHierarchy || game.SettingPanel.ActiveInHierarchy)) FullMap.SetActive(false);
        // The full map shows all the minimap does, bigger: the minimap steps aside under it.
        var showing = playing && !FullMapOpen;
        if (MiniRoot.ActiveSelf != showing) MiniRoot.SetActive(showing);

        Follow(game, level, pos, forward);
        Draw(pos, forward);
    }

    // Free drive: nothing to make for, the maps just follow the bus.
    private void FreeFrame(SceneObject bus)
    {
        if (MiniRoot.ActiveSelf == FullMapOpen) MiniRoot.SetActive(!FullMapOpen);
        _goal = null;
        _route.Clear();
        MetresLeft = float.NaN;
        Draw(bus.Transform.Position with { Y = 0 }, Flat(bus.Transform.Forward));
    }

    private void BeginLevel(GamePlay game, int level)
    {
        _level = level;
        _passed.Clear();
        _traffic.Clear();
        _zones.Clear();
        _names.Clear();
        _route.Clear();
        _goal = null;
        if (level >= 0 && level < game.LevelRoots.Length)
        {
            StreetRoute.Collect(game.LevelRoots[level], o => o.Tag is "Car2" or "Traffic" && o.Parent?.Tag is not ("Car2" or "Traffic"), _traffic);
            // The level's zones never change, only whether each still waits: gathered once, in playing order.
            StreetRoute.Collect(game.LevelRoots[level], o => ZoneKinds.IsGoal(o.Tag), _zones);
            _coins = game.LevelRoots[level].Find("Coins");
            _coin = null;
        }
        else _coins = null;
        foreach (var car in new[] { game.SquadCar1, game.SquadCar2 })
            if (car != null) _traffic.Add(car);
    }

    /// <summary>Keeps the route to the current goal, finding it again when the goal changes or the bus leaves it.</summary>
    public void Follow(GamePlay game, int level, Vector3 pos, Vector3 forward)
    {
        var goal = CurrentGoal(game, level, pos, forward);
        if (goal is not { } g)
        {
            _goal = null;
            _route.Clear();
            MetresLeft = float.NaN;
            return;
        }
        var moved = _goal is { } old && Vector3.Distance(old.Point, g.Point) > 15;
        if (_goal is not { } was || was.Zone != g.Zone || was.Name != g.Name || moved || OffRoute(pos))
        {
            _route.Clear();
            Routes.Find(pos, forward, g.Point, g.Heading, _route);
            // A goal met facing its way is passed by the route's last point: the goal itself is the one before.
            _goalIndex = g.Heading != null ? _route.Count - 2 : _route.Count - 1;
            _routeFrom = pos;
            _next = 0;
            Recomputed++;
        }
        _goal = g;
        if (_route.Count == 0 || _goalIndex < 0)
        {
            MetresLeft = Vector3.Distance(pos, g.Point with { Y = 0 });
            return;
        }
        while (_next < _goalIndex && (Vector3.Distance(pos, _route[_next]) < 9 || PastEnd(pos, _next))) _next++;
        var left = Vector3.Distance(pos, _route[_next]);
        for (var i = _next + 1; i <= _goalIndex; i++) left += Vector3.Distance(_route[i - 1], _route[i]);
        MetresLeft = left;
    }

    private bool PastEnd(Vector3 pos, int i)
    {
        var a = i > 0 ? _route[i - 1] : _routeFrom;
        var b = _route[i];
        var ab = b - a;
        return ab.LengthSquared() > 1e-4f && Vector3.Dot(pos - a, ab) >= ab.LengthSquared();
    }

    private bool OffRoute(Vector3 pos)
    {
        if (_route.Count == 0) return true;
        var a = _next > 0 ? _route[_next - 1] : _routeFrom;
        return StreetRoute.DistanceToSegment(pos, a, _route[_next]) > OffRouteMetres;
    }

    /// <summary>
    /// The goal now: the next coin of a coin run, the convoy while it waits to be joined, else the first mission
    /// zone of the level that still waits for the bus. A speed camera counts as done once driven past.
    /// </summary>
    public GuideGoal? CurrentGoal(GamePlay game, int level, Vector3 pos, Vector3 forward)
    {
        if (level < 0 || level >= game.LevelRoots.Length) return null;
        if (_level != level) BeginLevel(game, level);
        if (_coins is { ActiveInHierarchy: true, ChildCount: > 0 } coins)
        {
            if (NextCoin(coins, pos) is { } coin) return new GuideGoal(coin.Transform.Position with { Y = 0 }, null, "Gold coin", coin);
        }
        if (game.Squad is { ActiveInHierarchy: true } squad && game.SquadCar1 is { } lead && !Joined())
            return new GuideGoal(lead.Transform.Position with { Y = 0 }, null, "Convoy", squad);

        foreach (var z in _zones)
        {
            if (z.IsDestroyed || !z.ActiveInHierarchy) continue;
            var box = z.GetComponent<BoxCollider>();
            if (box is { Enabled: false }) continue;
            var point = (z.Transform.Position + Vector3.Transform(box?.Center ?? Vector3.Zero, z.Transform.Rotation)) with { Y = 0 };
            if (z.Tag == "CameraSnap" && game.SpeedLimit.ActiveInHierarchy)
            {
                if (_passed.Contains(z)) continue;
                var rel = pos - point;
                if (rel.Length() < 12 && Vector3.Dot(rel, Flat(z.Transform.Forward)) > 0)
                {
                    _passed.Add(z);
                    continue;
                }
            }
            if (!_names.TryGetValue(z, out var name)) _names[z] = name = NameOf(z, point);
            return new GuideGoal(point, Flat(z.Transform.Forward), name, z);
        }
        return null;
    }

    /// <summary>
    /// The coin to make for: the nearest at first, then the next along the trail (the coins' order), as the
    /// autopilot takes them, so the line shown runs along the trail instead of jumping between coins.
    /// </summary>
    private SceneObject? NextCoin(SceneObject coins, Vector3 pos)
    {
        static bool Live(SceneObject c) => c.ActiveSelf && !c.IsDestroyed;
        if (_coin is { } held && held.Parent == coins && Live(held)) return held;
        SceneObject? best = null;
        if (_coin == null)
        {
            var bestDist = float.MaxValue;
            for (var i = 0; i < coins.ChildCount; i++)
            {
                var c = coins.GetChild(i);
                var d = Vector3.DistanceSquared(c.Transform.Position with { Y = 0 }, pos);
                if (Live(c) && d < bestDist)
                {
                    bestDist = d;
                    best = c;
                    _coinIndex = i;
                }
            }
        }
        else
        {
            // A taken coin leaves the list: the next one along now has its place.
            for (var k = 0; k < coins.ChildCount && best == null; k++)
            {
                var i = (_coinIndex + k) % coins.ChildCount;
                if (Live(coins.GetChild(i)))
                {
                    best = coins.GetChild(i);
                    _coinIndex = i;
                }
            }
        }
        _coin = best;
        return best;
    }

    private bool Joined() => Session?.Mission is { JoinedSquad: true };

    /// <summary>What the HUD calls a goal: its kind, or the place it stands at.</summary>
    private string NameOf(SceneObject zone, Vector3 point)
    {
        if (ZoneKinds.Of(zone.Tag)?.DisplayName is { } kindName) return kindName;
        Place? nearest = null;
        var best = float.MaxValue;
        foreach (var p in Routes.Map.Places.Values)
        {
            var d = Vector3.DistanceSquared(Grid.LanePoint(p) with { Y = 0 }, point);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        var name = nearest == null ? "Goal" : CityMapSheet.DisplayName(nearest.Name);
        return zone.Tag == ZoneKinds.Finish.Tag && !name.StartsWith("Terminal", StringComparison.Ordinal) ? "Terminal" : name;
    }

    private void Draw(Vector3 pos, Vector3 forward)
    {
        var heading = HeadingOf(forward);
        var headingUp = Prefs.Get(PrefKeys.MinimapNorthUp) == 0;
        Mini.Round = Prefs.Get(PrefKeys.MinimapSquare) == 0;
        var bus = new Vector2(pos.X, pos.Z);
        Mini.Center = bus;
        Mini.Heading = headingUp ? heading : 0;
        Full.Center = Full.Sheet != null ? Full.Sheet.Size / 2 : bus;
        Full.Heading = 0;

        Fill(Mini, bus, heading);
        if (FullMapOpen) Fill(Full, bus, heading);

        if (GoalPlate != null && GoalPlate.ActiveSelf != _goal.HasValue) GoalPlate.SetActive(_goal.HasValue);
        if (_goal is { } goal)
        {
            GoalName.Value = goal.Name;
            // Written again only when the figure shown changes.
            var shown = MathF.Round(MetresLeft / 10);
            if (!shown.Equals(_shownMetres))
            {
                _shownMetres = shown;
                Distance.Value = FormatMetres(MetresLeft);
            }
            var to = goal.Point with { Y = 0 } - pos;
            Pointer.Angle = to.LengthSquared() < 1e-4f ? 0 : Wrap180(HeadingOf(to) - heading);
            if (!Pointer.SceneObject.ActiveSelf) Pointer.SceneObject.SetActive(true);
        }
        else
        {
            GoalName.Value = "";
            Distance.Value = "";
            _shownMetres = float.NaN;
            if (Pointer.SceneObject.ActiveSelf) Pointer.SceneObject.SetActive(false);
        }
    }

    /// <summary>The route from the bus up to the goal, the traffic, the goal and the bus, on one map view.</summary>
    private void Fill(MapView view, Vector2 bus, float heading)
    {
        view.Route.Clear();
        view.Marks.Clear();
        if (_route.Count > 0 && _goalIndex >= 0)
        {
            view.Route.Add(bus);
            for (var i = _next; i <= _goalIndex; i++) view.Route.Add(new Vector2(_route[i].X, _route[i].Z));
        }
        foreach (var car in _traffic)
            if (car.ActiveInHierarchy)
                view.Marks.Add(new MapMark(new Vector2(car.Transform.Position.X, car.Transform.Position.Z), MapMarkKind.Dot, TrafficColor));
        if (_goal is { } g) view.Marks.Add(new MapMark(new Vector2(g.Point.X, g.Point.Z), MapMarkKind.Goal, GoalColor));
        view.Marks.Add(new MapMark(bus, MapMarkKind.Vehicle, Rgba.White, heading));
    }

    /// <summary>"240 m" to the nearest 10 m, "1.2 km" from a kilometre on.</summary>
    public static string FormatMetres(float metres)
    {
        if (float.IsNaN(metres)) return "";
        if (metres >= 995) return string.Create(CultureInfo.InvariantCulture, $"{metres / 1000:F1} km");
        var m = (int)MathF.Round(metres / 10) * 10;
        return string.Create(CultureInfo.InvariantCulture, $"{m} m");
    }

    // ---- The full map ----

    /// <summary>Opens the full map over a paused game, or closes it and lets the game go on.</summary>
    public void ToggleMap()
    {
        if (FullMapOpen) CloseMap();
        else OpenMap();
    }

    public void OpenMap()
    {
        // Not over another panel that has stopped the game (pause, settings), nor before the level is on screen.
        if (FullMapOpen || !MiniRoot.ActiveSelf || Time.TimeScale == 0) return;
        _pausedScale = Time.TimeScale;
        Time.TimeScale = 0;
        FullMap.SetActive(true);
    }

    public void CloseMap()
    {
        if (!FullMapOpen) return;
        FullMap.SetActive(false);
        Time.TimeScale = _pausedScale;
    }

    // ---- Helpers ----

    /// <summary>Degrees clockwise from north (-z) of a ground direction.</summary>
    public static float HeadingOf(Vector3 d) => MathF.Atan2(d.X, -d.Z) * Maths.Rad2Deg;

    private static float Wrap180(float a)
    {
        a %= 360;
        return a > 180 ? a - 360 : a < -180 ? a + 360 : a;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = v with { Y = 0 };
        return f.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(f);
    }
}
