using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Gameplay;

/// <summary>Keeps this object facing the bus that was selected when it started.</summary>
public sealed class LookAt : Behaviour, IPlaySessionPart
{
    public Transform? target { get; set; }

    /// <summary>The level being played, handed over by the scene builder.</summary>
    public PlaySession Session { get; set; } = null!;

    protected override void OnStart()
    {
        var game = Session.Controller;
        target = game.Buses[game.SelectedBusIndex].Transform;
    }

    protected override void OnFrame()
    {
        if (target != null) Transform.LookAt(target.Position);
    }
}
