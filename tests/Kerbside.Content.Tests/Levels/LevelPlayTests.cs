using System.Numerics;
using Kerbside.Content.World;
using Kerbside.Platform;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Tests.Levels;

/// <summary>Every career level played from its start to its end in the real city.</summary>
public sealed class LevelPlayTests
{
    private static readonly Dictionary<int, Action<LevelRun>> Plans = new()
    {
        [0] = r =>
        {
            r.Brief();
            r.Before("GasStation");
            r.DriveUntil(() => r.Drag > 1, 15, "the gas station contact");
            r.Until(() => r.Game.FuelGage.ActiveSelf, 8, "the fuel gauge");
            r.Until(() => r.Completed, 10, "completion after refuelling");
        },
        [1] = r =>
        {
            r.Brief();
            r.Stop("StopA", boarding: 3);
            r.Finish("Terminal1");
        },
        [2] = r =>
        {
            // The depot stop is switched on under the waiting bus at the end of the intro shot.
            r.Until(() => r.Drag > 1, 12, "the depot stop");
            r.Until(() => r.PanelShown, 25, "the objective after boarding");
            Assert.Equal(4, r.Seated());
            r.Continue();
            r.Finish("Terminal1");
        },
        [3] = r =>
        {
            r.Brief();
            r.Stop("StopB", boarding: 2);
            r.Stop("StopC", "PickPoint2", boarding: 4);
            r.Finish("Terminal2");
        },
        [4] = r =>
        {
            r.Brief();
            Assert.True(r.Game.CoinSlider.SceneObject.ActiveSelf);
            var coins = r.LevelRoot.Find("Coins")!;
            for (var n = 0; n < 30; n++)
            {
                var coin = coins.GetChild(0);
                var next = coins.ChildCount > 1 ? coins.GetChild(1).Transform.Position : coin.Transform.Position + Vector3.UnitX;
                var along = Vector3.Normalize(new Vector3(next.X - coin.Transform.Position.X, 0, next.Z - coin.Transform.Position.Z));
                // Come in from the far side, so the coin after this one is never touched on the way.
                r.Place(coin.Transform.Position with { Y = 0 } + along * 8, Maths.LookRotation(-along, Vector3.UnitY));
                var before = r.Mission.count;
                r.DriveUntil(() => r.Mission.count > before, 6, $"coin {n + 1}");
            }
            Assert.Equal(30, r.Game.CoinSlider.Value);
            r.Until(() => r.Completed, 4, "completion at the thirtieth coin");
        },
        [5] = r =>
        {
            r.Brief();
            r.Stop("BrokenBus");
            r.Finish("Terminal1");
        },
        [6] = r =>
        {
            r.Brief();
            r.Stop("Terminal2");
            r.Before("BrakeFail");
            r.DriveUntil(() => !r.Car.EngineRunning, 15, "the brake failure");
            Assert.Equal(0.5f, r.Drag);
            r.Until(() => r.Completed, 21, "completion after the run");
        },
        [7] = r =>
        {
            r.Brief();
            r.Stop("StopD");
            var snap = r.Zone("CameraSnap");
            r.Before("Snap7");
            r.DriveUntil(() => !snap.GetComponent<BoxCollider>()!.Enabled, 15, "the camera snap");
            r.Until(() => r.Driving && r.Game.MainCamera.ActiveSelf, 3, "the snap's end");
            r.Finish("Terminal1");
        },
        [8] = r =>
        {
            r.Brief();
            r.Stop("StopE");
            foreach (var place in new[] { "Monument", "ClockTower", "DomedHall" })
            {
                var trip = r.Zone("Trip");
                r.Before(place);
                r.DriveUntil(() => r.Drag > 1, 15, $"the trip place {place}");
                if (place == "DomedHall") break;
                r.Until(() => !trip.ActiveSelf, 8, $"the visit of {place}");
                r.Continue();
            }
            r.Until(() => r.Completed, 12, "completion at the third place");
        },
        [9] = r =>
        {
            r.Brief();
            r.Stop("StopF");
            foreach (var place in new[] { "Check1", "Check2" })
            {
                var post = r.Zone("ChekPost");
                r.Before(place);
                r.DriveUntil(() => r.Drag > 1, 15, $"the checkpost {place}");
                r.Until(() => r.Drag < 0.1f && r.Driving, 7, $"the checkpost {place} opening");
                r.DriveUntil(() => post.Tag == "Untagged", 15, $"passing the checkpost {place}");
                r.Until(() => r.Game.MainCamera.ActiveSelf, 1, "the driving camera back");
            }
            r.Finish("Terminal2");
        },
        [10] = r =>
        {
            r.Brief();
            r.Stop("Accident");
            r.Finish("Terminal2");
        },
        [11] = r =>
        {
            r.Brief();
            Assert.True(r.Game.MainCamera.GetChild(0).GetChild(0).GetChild(0).ActiveSelf, "rain");
            r.Stop("StopG", boarding: 2);
            r.Stop("StopC", "PickPoint2", boarding: 4);
            r.Finish("Terminal1");
        },
    };

    public static TheoryData<int> PlayedLevels() => [.. Plans.Keys];

    [Theory]
    [MemberData(nameof(PlayedLevels))]
    public void A_level_is_played_from_its_start_to_its_completion(int level)
    {
        using var run = new LevelRun(level);
        Plans[level](run);
        run.AssertPaid(level == 6 ? 0 : 350);
    }
}
