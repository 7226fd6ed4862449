using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Content.Prefabs;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Content.Autopilot;

/// <summary>
/// A see-through bus that drives the level's best run beside the player: after each physics step of the player's
/// drive it takes the pose the best run's bus had after as many steps of its own, bit for bit. It is only a look:
/// no collider, no body and no tag, so nothing meets it and no zone sees it. Shown on a level with a best run
/// unless the player switched it off ("GhostOff").
/// </summary>
public sealed class GhostBus : Behaviour, IPlaySessionPart
{
    /// <summary>How much of the bus shows: enough to follow at a glance, little enough to see the road through.</summary>
    public static readonly Rgba Tint = new(0.8f, 0.92f, 1f, 0.42f);

    /// <summary>
    /// Within this of the player's bus the ghost fades out, gone when they meet: a ghost inside the bus would only
    /// wash it pale (at the start, or on a drive as good as the best). Beside it in the next lane it shows nearly whole.
    /// </summary>
    public const float FadeFrom = 4f, GoneAt = 1f;

    private static readonly ConcurrentDictionary<int, MeshData> Meshes = new();

    public PlaySession Session { get; set; } = null!;

    /// <summary>The drive's clock: the player's steps since the bus could be driven.</summary>
    public BestRunKeeper Keeper { get; set; } = null!;

    /// <summary>The ghost's own object, with its one see-through renderer.</summary>
    public SceneObject Look { get; set; } = null!;

    /// <summary>The best run it drives; null on a level not yet completed.</summary>
    public BestRun? Run { get; private set; }

    protected override void OnStart()
    {
        Run = BestRunStore.For(Engine).Load(Session.Level.Index);
        if (Run != null && Look.GetComponent<MeshRenderer>() is { } look)
            look.Mesh = MeshFor(Math.Clamp(Run.Bus, 0, BusCatalog.Models.Count - 1));
        Place();
    }

    protected override void OnLateFrame() => Place();

    private void Place()
    {
        var on = Run != null && Prefs.Get(PrefKeys.GhostOff) == 0;
        if (!on)
        {
            if (Look.ActiveSelf) Look.SetActive(false);
            return;
        }
        var step = Keeper.Driving ? Keeper.Step : 0;
        StepPose = Run!.Track.At(step);
        // Drawn as the player's bus is: between its last two steps by the time since the last one, so a drive
        // the same as the best run's shows the two buses as one.
        var (before, after) = (Run.Track.At(Math.Max(0, step - 1)), StepPose);
        var alpha = (float)Math.Clamp(Time.PhysicsDebt / Clock.FixedStep, 0, 1);
        if (step == 0) alpha = 1;
        var at = Vector3.Lerp(before.Position, after.Position, alpha);
        Look.Transform.SetPositionAndRotation(at, Quaternion.Slerp(before.Rotation, after.Rotation, alpha));

        // From where the simulation holds the bus: a bus just docked by the game is there from the next step.
        var near = Session.Bus?.GetComponent<RigidBody>() is { } body ? Vector3.Distance(body.SimulatedPose.Position, at) : float.MaxValue;
        var shown = Math.Clamp((near - GoneAt) / (FadeFrom - GoneAt), 0f, 1f);
        if (Look.ActiveSelf != shown > 0) Look.SetActive(shown > 0);
        if (Look.GetComponent<MeshRenderer>() is { } look) look.Tint = Tint.WithAlpha(Tint.A * shown);
    }

    /// <summary>The best run's pose after as many steps of its drive as the player's has taken.</summary>
    public (Vector3 Position, Quaternion Rotation) StepPose { get; private set; }

    /// <summary>The bus as one mesh (body, wheels and door), so the ghost costs one draw and its depth pass.</summary>
    public static MeshData MeshFor(int bus) => Meshes.GetOrAdd(bus, i =>
        MeshMerge.Merge(
        [
            (BusMeshes.Body(i), Matrix4x4.Identity, Rgba.White),
            (BusMeshes.Door(i), Matrix4x4.CreateTranslation(BusCatalog.DoorPoint(i)), Rgba.White),
        ], $"ghost_bus_{i}")[0]);
}
