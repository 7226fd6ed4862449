using Kerbside.Game.Gameplay;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>Keeps this object facing the bus that was selected when it started.</summary>
public sealed class LookAt : Behaviour
{
    public Transform? target;

    protected override void OnStart()
    {
        var game = GamePlay.Instance!;
        target = game.Busses[game.SelectedBuss].Transform;
    }

    protected override void OnFrame()
    {
        if (target != null) Transform.LookAt(target.Position);
    }
}
