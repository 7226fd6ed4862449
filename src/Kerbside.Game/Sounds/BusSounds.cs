using System.Numerics;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Sounds;

/// <summary>
/// The bus's own noises, read from its controller each frame: brakes squealing as it slows to a stop and the air
/// brake's hiss once it stands, tyres scrubbing in a tight fast turn, the beeper while reversing, knocks into kerbs,
/// walls and cars as hard as the hit, and at the door its chime, the passengers talking and the ticket printer.
/// </summary>
public sealed class BusSounds : Behaviour
{
    public CarController Car { get; set; } = null!;
    public SoundSource Squeal { get; set; } = null!;
    public SoundSource AirBrake { get; set; } = null!;
    public SoundSource Scrub { get; set; } = null!;
    public SoundSource Reverse { get; set; } = null!;
    public SoundSource WallHit { get; set; } = null!;
    public SoundSource CarHit { get; set; } = null!;
    public SoundSource KerbHit { get; set; } = null!;

    /// <summary>The door's own sound: the chime goes with every opening and closing.</summary>
    public SoundSource? Door { get; set; }
    public SoundSource? Chime { get; set; }
    public SoundSource? Murmur { get; set; }
    public SoundSource? Ticket { get; set; }

    /// <summary>Whether the door stands open.</summary>
    public Func<bool> DoorOpen { get; set; } = () => false;

    /// <summary>The other vehicles about, to tell a knock into a car from one into a wall.</summary>
    public IReadOnlyList<SceneObject> Traffic { get; set; } = [];

    /// <summary>The brakes sing under this speed (km/h) while they are on.</summary>
    public float SquealBelowKmh { get; set; } = 18f;

    /// <summary>Sideways pull (m/s²) from which the tyres scrub, and at which they are at their loudest.</summary>
    public float ScrubFrom { get; set; } = 2.6f;
    public float ScrubFull { get; set; } = 4.2f;

    /// <summary>A change of speed within one physics step (m/s) beyond anything the brakes can do: the bus hit something.</summary>
    public float KnockDeltaV { get; set; } = 1.2f;

    /// <summary>Raised at every knock heard: whether it was into a car (else a wall or the like), and the change of speed (m/s).</summary>
    public event Action<bool, float>? Knocked;

    private const float StandingKmh = 0.5f, MovingKmh = 4f, TicketDelay = 1.2f, KnockGap = 0.3f;

    private bool _moved;
    private int _doorPlays;
    private bool _wasOpen;
    private double _ticketAt = double.NaN;
    private Vector3 _lastVelocity, _lastPosition;
    private bool _haveLast;
    private double _quietUntil;

    protected override void OnEnabled()
    {
        if (Car != null) Car.KerbStruck += OnKerb;
        _doorPlays = Door?.PlayCount ?? 0;
        _haveLast = false;
    }

    protected override void OnDisabled()
    {
        if (Car != null) Car.KerbStruck -= OnKerb;
        foreach (var s in new[] { Squeal, Scrub, Reverse, Murmur })
            if (s is { IsPlaying: true }) s.Stop();
    }

    protected override void OnFrame()
    {
        if (Car == null) return;
        var kmh = MathF.Abs(Car.SpeedKmh);

        var squeal = Car.IsBraking && kmh > StandingKmh && kmh < SquealBelowKmh;
        // Loudest just before the wheels stop.
        Squeal.Level = Math.Clamp(1.2f - kmh / SquealBelowKmh, 0.3f, 1f);
        Keep(Squeal, squeal);

        if (kmh > MovingKmh) _moved = true;
        else if (kmh < StandingKmh && _moved)
        {
            _moved = false;
            AirBrake.Play();
        }

        var pull = MathF.Abs((Car.Body?.AngularVelocity.Y ?? 0f) * kmh / 3.6f);
        var scrub = Math.Clamp((pull - ScrubFrom) / (ScrubFull - ScrubFrom), 0f, 1f);
        Scrub.Level = scrub;
        Keep(Scrub, scrub > 0.05f);

        Keep(Reverse, Car.IsReversing && Car.EngineRunning);
        DoorSounds(kmh);
    }

    private void DoorSounds(float kmh)
    {
        if (Door != null && Door.PlayCount != _doorPlays)
        {
            _doorPlays = Door.PlayCount;
            Chime?.Play();
        }
        var open = DoorOpen();
        var atStop = open && kmh < MovingKmh;
        if (open && !_wasOpen && atStop) _ticketAt = Time.GameTime + TicketDelay;
        _wasOpen = open;
        if (!atStop) _ticketAt = double.NaN;
        else if (Time.GameTime >= _ticketAt)
        {
            _ticketAt = double.NaN;
            Ticket?.Play();
        }
        if (Murmur != null) Keep(Murmur, atStop);
    }

    protected override void OnPhysicsStep()
    {
        if (Car?.Body is not { } body) return;
        var v = body.Velocity with { Y = 0 };
        var at = Transform.Position;
        if (_haveLast)
        {
            var dv = (v - _lastVelocity).Length();
            // A jump of the bus (placed at its spawn, a restart) is no knock.
            var jumped = (at - _lastPosition).Length() > 5f;
            if (dv > KnockDeltaV && !jumped && Time.GameTime >= _quietUntil) Knock(dv, at);
        }
        _lastVelocity = v;
        _lastPosition = at;
        _haveLast = true;
    }

    private void Knock(float dv, Vector3 at)
    {
        _quietUntil = Time.GameTime + KnockGap;
        var car = false;
        foreach (var o in Traffic)
            if (o.ActiveInHierarchy && Vector3.Distance(o.Transform.Position, at) < 10f) car = true;
        var source = car ? CarHit : WallHit;
        source.Level = Math.Clamp(dv / 8f, 0.2f, 1f);
        source.PlayOneShot();
        Knocked?.Invoke(car, dv);
    }

    private void OnKerb(float kmh)
    {
        // A kerb jolts the bus too: no wall knock on top of its own.
        _quietUntil = Time.GameTime + KnockGap;
        KerbHit.Level = Math.Clamp(kmh / 25f, 0.25f, 1f);
        KerbHit.PlayOneShot();
    }

    private static void Keep(SoundSource s, bool on)
    {
        if (on && !s.IsPlaying) s.Play();
        else if (!on && s.IsPlaying) s.Stop();
    }
}
