using System.Collections;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Missions;

/// <summary>
/// A camera ("CameraSnap"): a photo stop that snaps once, or in the speed-limit level a speed camera that stays armed
/// and fails a pass at the limit or above.
/// </summary>
public sealed class CameraSnapMission : ZoneMission
{
    public const float SpeedLimitKmh = 50f;

    public override IEnumerator Enter(MissionRouter bus, SceneObject zone)
    {
        var game = bus.Game;
        if (!bus.Session.Level.Script.SpeedCamera)
        {
            game.SnapSound.Play();
            bus.Drag = BusDrag.Sightseeing;
            zone.GetChild(0).SetActive(true);
            game.MainCamera.SetActive(false);
            zone.GetComponent<BoxCollider>()!.Enabled = false;
            game.Controls.SetActive(false);
            yield return Wait.Seconds(2);
            bus.Drag = BusDrag.Free;
            game.MainCamera.SetActive(true);
            zone.GetChild(0).SetActive(false);
            game.Controls.SetActive(true);
            yield break;
        }

        if (bus.SelectedBus.GetComponent<CarController>()!.SpeedKmh < SpeedLimitKmh) yield break;
        game.SnapSound.Play();
        game.Controls.SetActive(false);
        bus.Drag = BusDrag.Caught;
        yield return Wait.Seconds(5);
        bus.Fail();
    }
}
