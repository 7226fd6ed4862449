using System.Globalization;
using System.Numerics;
using Kerbside.Content.Routes;
using Kerbside.Game;
using Kerbside.Game.Frontend;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Levels;
using Kerbside.Game.Missions;
using Kerbside.Game.Progress;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Autopilot;

/// <summary>
/// Plays the game the way a player does, and only through what a player has: it clicks the on-screen buttons
/// (the menu's, GOT IT, OK, the engine, NEXT), holds the overlay's pedals and steer buttons, and follows the streets
/// to the current goal in the right-hand lane. It stops at red signals, keeps below a posted limit, waits while the
/// game holds the bus and keeps with the convoy. It never moves the bus itself.
/// Acts once at the end of every frame; what it does there takes effect in the next one.
/// </summary>
public sealed partial class Autopilot : IDisposable
{
    public const float CruiseKmh = 36f;
    public const float LimitKmh = 40f;
    public const float CarelessKmh = 45f;
    public const float SpeederKmh = 65f;
    public const float TurnKmh = 20f;

    /// <summary>Game seconds a level may take before the autopilot gives up on it.</summary>
    public double LevelTimeout { get; init; } = 600;

    private readonly Engine _engine;
    private readonly StreetRoute _routes;
    private readonly GoalFinder _goals;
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
    private Vector3? _routeThen;
    private Vector3 _routeFrom;
    private List<Vector3> _route = [];
    private int _next;
    private SceneObject? _squadZone;
    private readonly SignalWatch _signalWatch = new();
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
        _goals = new GoalFinder(_routes);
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
        if (scene == SceneNames.MainMenu && _career && !_observeOnly) Menu();
        else if (scene == SceneNames.GamePlay && PlaySession.Of(_engine.Scenes.ActiveScene)?.Controller is { } game && game.IsLive) Play(game);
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
        if (MainMenu.Of(_engine.Scenes.ActiveScene) is not { } menu || Clock.RealTime < _nextAt) return;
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
            var ok = game.OkButton.GetComponent<Button>();
            if ((ok is { IsLive: true } && Hands.Click(ok)) || Hands.Press(nameof(GamePlay.GotitButton)))
            {
                _wantEngine = true;
                _panelSeenAt = double.NaN;
            }
            return;
        }
        _panelSeenAt = double.NaN;

        var bus = game.Buses[game.SelectedBusIndex];
        var car = bus.GetComponent<CarController>()!;
        if (_wantEngine)
        {
            if (car.EngineRunning) _wantEngine = false;
            else if (Clock.RealTime - _enginePressedAt > 3 && Hands.Press(nameof(CockpitButtons.StartEngineBtn))) _enginePressedAt = Clock.RealTime;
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
        _routeThen = null;
        _route = [];
        _stuckSince = double.NaN;
        _reverseUntil = double.NegativeInfinity;
        _signalWatch.Begin(game, _level);
        _goals.Begin(game, _level);
        var squad = new List<SceneObject>();
        if (game.Squad != null) StreetRoute.Collect(game.Squad, o => o.Tag == "Squad", squad);
        _squadZone = squad.FirstOrDefault();
    }

    private void EndLevel(string outcome, double seconds)
    {
        _reported = true;
        if (!_observeOnly) ReleaseAll();
        var run = outcome == LevelOutcome.Completed ? _game?.Session.Result : null;
        var result = new LevelOutcome(_level, outcome, seconds, _engine.Prefs.Get(PrefKeys.Coins), run);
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
}
