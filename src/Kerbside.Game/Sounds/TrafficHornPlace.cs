using Kerbside.Game.World;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Sounds;

/// <summary>
/// The traffic's one horn sounds from the held-up car nearest the bus, so a car blocked behind is heard behind;
/// with no car held up it has no place and plays centred.
/// </summary>
public sealed class TrafficHornPlace : Behaviour
{
    public SoundSource Horn { get; set; } = null!;
    /// <summary>The bus being driven.</summary>
    public Func<Transform?> Bus { get; set; } = () => null;
    public IReadOnlyList<SceneObject> Traffic { get; set; } = [];

    protected override void OnLateFrame()
    {
        if (Horn == null || !Horn.IsPlaying || Bus() is not { } bus) return;
        SceneObject? nearest = null;
        var best = float.MaxValue;
        foreach (var car in Traffic)
        {
            // A car held up has its path walker switched off.
            if (!car.ActiveInHierarchy || car.GetComponent<PathWalker>() is not { Enabled: false }) continue;
            var d = System.Numerics.Vector3.DistanceSquared(car.Transform.Position, bus.Position);
            if (d < best)
            {
                best = d;
                nearest = car;
            }
        }
        Horn.Positional = nearest != null;
        if (nearest != null) Horn.Transform.Position = nearest.Transform.Position;
    }
}
