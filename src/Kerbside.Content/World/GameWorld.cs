using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.World;

/// <summary>What the city builder hands to the gameplay scene: the objects the game's behaviours are wired to.</summary>
public sealed class GameWorld
{
    /// <summary>The city environment root (kept inactive until the gameplay controller is created).</summary>
    public SceneObject Environment { get; set; } = null!;

    /// <summary>The driving camera with its follow camera; its first child's first child has a first child (rain).</summary>
    public SceneObject MainCamera { get; set; } = null!;
    public FollowCamera Cam { get; set; } = null!;

    /// <summary>Intro cameras, one for each <see cref="Kerbside.Game.Levels.IntroCamera"/> name, all inactive, each with an authored move (a clip player or animator).</summary>
    public List<SceneObject> IntroCameras { get; set; } = new();

    /// <summary>Guide arrows, one for each <see cref="Kerbside.Game.Levels.Arrow"/> name, all inactive.</summary>
    public List<SceneObject> Arrows { get; set; } = new();

    /// <summary>One inactive content root per level index 0 to 14, with that level's zones, people and traffic.</summary>
    public List<SceneObject> Levels { get; set; } = new();

    /// <summary>The drivable buses in catalogue order, all inactive.</summary>
    public List<BusParts> Buses { get; set; } = new();

    /// <summary>One passenger walk-in path per bus index, ending in that bus's seats.</summary>
    public List<EditorPath> WalkInPaths { get; set; } = new();

    public SceneObject? HiddenStop { get; set; }
    public SceneObject? Police { get; set; }
    public SceneObject? Squad { get; set; }
    public SceneObject? SquadCar1 { get; set; }
    public SceneObject? SquadCar2 { get; set; }

    /// <summary>Per level: the drop-off passengers (each with an animator "Walk" and a path walker with its own path).</summary>
    public List<List<SceneObject>> DropPassengers { get; set; } = new();

    /// <summary>Per level: the authored first passengers X and Y for a level that reaches its drop-off without a stop.</summary>
    public List<(SceneObject? X, SceneObject? Y)> DefaultPassengers { get; set; } = new();

    /// <summary>The traffic signal's seconds label of level 13 lives on the HUD; the signal object shows red/green.</summary>
    public SceneObject? TrafficSignal { get; set; }

    /// <summary>Shown at the end of the brake-failure run (level 6): a view, inactive.</summary>
    public SceneObject? BrakeFailEndView { get; set; }

    /// <summary>The street grid the city was built from, for the maps and their routes; none in a stand-in world.</summary>
    public CityMap? Map { get; set; }
}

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
