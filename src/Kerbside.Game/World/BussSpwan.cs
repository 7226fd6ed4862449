using Kerbside.Game.Gameplay;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>The spawn point of the player's bus: half a second of game time after it starts it puts the bus there, once.</summary>
public sealed class BussSpwan : Behaviour
{
    public const double Delay = 0.5;

    protected override void OnStart() => CallLater(nameof(Spwan), Delay);

    public void Spwan()
    {
        var game = GamePlay.Instance!;
        var bus = game.Busses[game.SelectedBuss].Transform;
        bus.Position = Transform.Position;
        bus.Rotation = Transform.Rotation;
    }
}
