using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Prefabs;

/// <summary>One drivable bus and the parts the game's behaviours address.</summary>
public sealed class BusParts
{
    public SceneObject Root { get; set; } = null!;
    public CarController Controller { get; set; } = null!;
    public RigidBody Body { get; set; } = null!;

    /// <summary>Child 0 of child 0 of the root: carries a clip player with "BussDoorOpen" and "BussDoorClose".</summary>
    public ClipPlayer DoorClips { get; set; } = null!;

    /// <summary>Seats: each has a trigger box collider and a first child that is the seated pose.</summary>
    public List<SceneObject> Seats { get; set; } = new();
    public SceneObject Driver { get; set; } = null!;

    /// <summary>The driver's place: the seat the cockpit view sits at and the dashboard's instruments.</summary>
    public CockpitInterior? Cockpit { get; set; }

    /// <summary>Mirror camera views: right (Camera1) and left (Camera2), inactive, rendering into textures.</summary>
    public SceneObject RightMirrorCamera { get; set; } = null!;
    public SceneObject LeftMirrorCamera { get; set; } = null!;
    public RenderTarget RightMirrorTexture { get; set; } = null!;
    public RenderTarget LeftMirrorTexture { get; set; } = null!;

    /// <summary>Activated when a stop's passengers are aboard (B); the brake-failure end view (C); unused (D).</summary>
    public SceneObject B { get; set; } = null!;
    public SceneObject C { get; set; } = null!;
    public SceneObject D { get; set; } = null!;

    /// <summary>Coin sparkle played for each coin.</summary>
    public ParticleEffect Gold { get; set; } = null!;

    /// <summary>This bus's walk-in path (a child of the bus, so it works at every stop): door, aisle, seats.</summary>
    public EditorPath WalkInPath { get; set; } = null!;
}

/// <summary>The buses on sale, in the one order every list uses.</summary>
public sealed record BusModel(string Name, int Price, float Speed, float Handling, float Brakes, float Capacity, Rgba Body, Rgba Trim);
