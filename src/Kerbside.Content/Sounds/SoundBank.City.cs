using Kerbside.Platform.Audio;

namespace Kerbside.Content.Sounds;

// The city around the bus: weather, distant traffic and birds, the bus's brakes, tyres and knocks, the reverse
// beeper, other cars' engines, the door's chime and the passengers at a stop.
public static partial class SoundBank
{
    private static readonly Lazy<AudioClip> _rain = new(CitySoundSynth.MakeRain);
    private static readonly Lazy<AudioClip> _thunder = new(CitySoundSynth.MakeThunder);
    private static readonly Lazy<AudioClip> _cityAmbience = new(CitySoundSynth.MakeCityAmbience);
    private static readonly Lazy<AudioClip> _birds = new(CitySoundSynth.MakeBirds);
    private static readonly Lazy<AudioClip> _brakeSqueal = new(CitySoundSynth.MakeBrakeSqueal);
    private static readonly Lazy<AudioClip> _airBrake = new(CitySoundSynth.MakeAirBrake);
    private static readonly Lazy<AudioClip> _tyreScrub = new(CitySoundSynth.MakeTyreScrub);
    private static readonly Lazy<AudioClip> _wallHit = new(CitySoundSynth.MakeWallHit);
    private static readonly Lazy<AudioClip> _carHit = new(CitySoundSynth.MakeCarHit);
    private static readonly Lazy<AudioClip> _kerbHit = new(CitySoundSynth.MakeKerbHit);
    private static readonly Lazy<AudioClip> _reverseBeeper = new(CitySoundSynth.MakeReverseBeeper);
    private static readonly Lazy<AudioClip> _carEngine = new(CitySoundSynth.MakeCarEngine);
    private static readonly Lazy<AudioClip> _doorChime = new(CitySoundSynth.MakeDoorChime);
    private static readonly Lazy<AudioClip> _murmur = new(CitySoundSynth.MakeMurmur);
    private static readonly Lazy<AudioClip> _ticketMachine = new(CitySoundSynth.MakeTicketMachine);

    private static Lazy<AudioClip>[] CityClips =>
    [
        _rain, _thunder, _cityAmbience, _birds, _brakeSqueal, _airBrake, _tyreScrub, _wallHit, _carHit, _kerbHit,
        _reverseBeeper, _carEngine, _doorChime, _murmur, _ticketMachine,
    ];

    /// <summary>Loops: rain, the city far off, birds, the brakes' squeal, tyres scrubbing, the reverse beeper, a car's idle, passengers talking.</summary>
    public static AudioClip Rain => _rain.Value;
    public static AudioClip CityAmbience => _cityAmbience.Value;
    public static AudioClip Birds => _birds.Value;
    public static AudioClip BrakeSqueal => _brakeSqueal.Value;
    public static AudioClip TyreScrub => _tyreScrub.Value;
    public static AudioClip ReverseBeeper => _reverseBeeper.Value;
    public static AudioClip CarEngine => _carEngine.Value;
    public static AudioClip Murmur => _murmur.Value;

    /// <summary>One-offs: thunder, the air brake's hiss, knocks into a wall, a car or a kerb, the door's chime, the ticket printer.</summary>
    public static AudioClip Thunder => _thunder.Value;
    public static AudioClip AirBrake => _airBrake.Value;
    public static AudioClip WallHit => _wallHit.Value;
    public static AudioClip CarHit => _carHit.Value;
    public static AudioClip KerbHit => _kerbHit.Value;
    public static AudioClip DoorChime => _doorChime.Value;
    public static AudioClip TicketMachine => _ticketMachine.Value;
}
