using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Missions;

/// <summary>A gold coin ("Gold"): collected on touch; the thirtieth completes the level.</summary>
public sealed class CoinMission : ZoneMission
{
    public const int CoinsToComplete = 30;

    public override IEnumerator Enter(MissionRouter bus, SceneObject zone)
    {
        var game = bus.Game;
        bus.CoinsCollected++;
        game.CoinSlider.Value += 1;
        bus.Gold.Play();
        game.CoinExplosion.Play();
        bus.Engine.Destroy(zone);
        if (bus.CoinsCollected < CoinsToComplete) yield break;

        // Every coin from the thirtieth on starts its own wait; the first completion ends them all.
        game.Controls.SetActive(false);
        game.CoinSlider.SceneObject.SetActive(false);
        yield return Wait.Seconds(3);
        bus.Drag = BusDrag.CoinsDone;
        bus.Complete();
    }
}
