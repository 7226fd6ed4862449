using Kerbside.Platform.Audio;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// The hazard button plays the game's own relay loop; while it runs the bus's per-blink tick stays quiet, so
/// the hazard does not tick twice.
/// </summary>
public sealed class HazardTickGuard : Behaviour
{
    public SoundSource? Loop { get; set; }
    public List<(CarController Car, SoundSource Tick)> Cars { get; } = new();

    protected override void OnFrame()
    {
        var quiet = Loop != null && Loop.IsPlaying;
        foreach (var (car, tick) in Cars) car.IndicatorSound = quiet ? null : tick;
    }
}
