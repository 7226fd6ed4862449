using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Gameplay;

/// <summary>The spawn point of the player's bus: half a second of game time after it starts it puts the bus there, once.</summary>
public sealed class BusSpawnPoint : Behaviour, IPlaySessionPart
{
    public const double Delay = 0.5;

    /// <summary>The level being played, handed over by the scene builder.</summary>
    public PlaySession Session { get; set; } = null!;

    protected override void OnStart() => CallLater(nameof(PlaceBus), Delay);

    public void PlaceBus()
    {
        var game = Session.Controller;
        var bus = game.Buses[game.SelectedBusIndex].Transform;
        bus.Position = Transform.Position;
        bus.Rotation = Transform.Rotation;
    }
}
