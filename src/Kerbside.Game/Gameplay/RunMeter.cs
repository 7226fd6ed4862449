using System.Numerics;
using Kerbside.Game.Progress;
using Kerbside.Game.Sounds;
using Kerbside.Game.World;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// On the player's bus: counts what a run's result is made of. The clock runs from the first moment the bus may be
/// driven; knocks into cars and walls come from the bus's own knock sounds and kerb strikes from its wheels; the
/// passengers' comfort follows the bus's accelerations while anyone sits aboard.
/// </summary>
public sealed class RunMeter : Behaviour, IPlaySessionPart
{
    public CarController Car { get; set; } = null!;

    /// <summary>The bus's knock sounds, which tell a car from a wall (a scene without sounds counts kerbs only).</summary>
    public BusSounds? Sounds { get; set; }

    public PlaySession Session { get; set; } = null!;

    public ComfortMeter Comfort { get; } = new();

    public bool ClockRunning => !double.IsNaN(_startedAt);

    /// <summary>Game seconds since the bus could first be driven (0 before).</summary>
    public double Seconds => ClockRunning ? (_finishedAt ?? Time.GameTime) - _startedAt : 0;

    public int CarHits { get; private set; }
    public int WallHits { get; private set; }
    public int KerbHits { get; private set; }
    public double Metres { get; private set; }

    /// <summary>Passengers sitting on the bus's seats now.</summary>
    public int Aboard { get; private set; }

    /// <summary>The most passengers seated at once in this run.</summary>
    public int MostAboard { get; private set; }

    private double _startedAt = double.NaN;
    private double? _finishedAt;
    private double _bankedSeconds, _bankedMetres;
    private PassengerSeating[] _seats = [];
    private Vector3 _lastVelocity, _lastPosition;
    private bool _haveLast;

    protected override void OnStart()
    {
        Session.Run = this;
        var seats = new List<PassengerSeating>();
        SceneObject.Walk(o =>
        {
            if (o.GetComponent<PassengerSeating>() is { } s) seats.Add(s);
        });
        _seats = [.. seats];
    }

    protected override void OnEnabled()
    {
        if (Car != null) Car.KerbStruck += OnKerb;
        if (Sounds != null) Sounds.Knocked += OnKnock;
        _haveLast = false;
    }

    protected override void OnDisabled()
    {
        if (Car != null) Car.KerbStruck -= OnKerb;
        if (Sounds != null) Sounds.Knocked -= OnKnock;
        BankDriving();
    }

    protected override void OnDestroyed()
    {
        if (Session?.Run == this) Session.Run = null;
    }

    protected override void OnFrame()
    {
        if (!ClockRunning && Session.Controller.Controls.ActiveInHierarchy) _startedAt = Time.GameTime;
        Aboard = CountAboard();
        MostAboard = Math.Max(MostAboard, Aboard);
    }

    protected override void OnPhysicsStep()
    {
        if (Car?.Body is not { } body || _finishedAt != null) return;
        var dt = Time.FixedDeltaTime;
        var v = body.Velocity;
        var at = Transform.Position;
        // The game holding the bus at a stop stops it dead, and docking puts it down elsewhere: neither is the driver's.
        var held = HeldByGame(body);
        var jumped = _haveLast && (at - _lastPosition).Length() > 5f;
        if (_haveLast && !jumped)
        {
            Metres += Vector3.Distance(at with { Y = 0 }, _lastPosition with { Y = 0 });
            var a = (v - _lastVelocity) / dt;
            var forward = Transform.Forward;
            var right = Transform.Right;
            if (held) Comfort.Reset();
            else Comfort.Step(dt, Vector3.Dot(a, forward), Vector3.Dot(a, right), Aboard > 0);
        }
        _lastVelocity = v;
        _lastPosition = at;
        _haveLast = true;
    }

    /// <summary>Stops the clock and the counting; what the run came to.</summary>
    public RunTally Finish()
    {
        if (!ClockRunning) _startedAt = Time.GameTime;
        _finishedAt ??= Time.GameTime;
        return new RunTally
        {
            Seconds = Seconds,
            CarHits = CarHits,
            WallHits = WallHits,
            KerbHits = KerbHits,
            Comfort = Comfort.Average,
            Metres = Metres,
            Passengers = MostAboard,
        };
    }

    /// <summary>Adds what was driven since the last time to the career's totals.</summary>
    private void BankDriving()
    {
        if (Session == null || !ClockRunning) return;
        var seconds = Seconds - _bankedSeconds;
        var metres = Metres - _bankedMetres;
        if (seconds <= 0 && metres <= 0) return;
        new RunRecords(Prefs, Engine.Log).AddDriving(seconds, metres);
        _bankedSeconds += seconds;
        _bankedMetres += metres;
    }

    // The missions hold the bus with a heavy drag (a halt, a stop for a photo or a signal); free driving's is tiny.
    private static bool HeldByGame(RigidBody body) => body.Drag > 1f;

    private int CountAboard()
    {
        var n = 0;
        foreach (var seat in _seats)
        {
            var o = seat.SceneObject;
            for (var i = 0; i < o.ChildCount; i++)
                if (o.GetChild(i) is { ActiveInHierarchy: true } c && PassengerSeating.IsPassenger(c.Tag)) n++;
        }
        return n;
    }

    private void OnKerb(float kmh)
    {
        if (_finishedAt != null) return;
        KerbHits++;
        Comfort.Kerb(kmh, Aboard > 0);
    }

    private void OnKnock(bool car, float deltaV)
    {
        // The game stopping the bus dead at a stop is heard as a knock, but nothing was hit.
        if (_finishedAt != null || (Car?.Body is { } body && HeldByGame(body))) return;
        if (car) CarHits++;
        else WallHits++;
        Comfort.Knock(deltaV, Aboard > 0);
    }
}
