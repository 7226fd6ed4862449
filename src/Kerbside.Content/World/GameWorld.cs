using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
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

    /// <summary>Per level index: the medal marks levels.json gives, where it gives them (a stand-in world has none).</summary>
    public Dictionary<int, Kerbside.Game.Progress.LevelMarks> Marks { get; set; } = new();

    /// <summary>The street grid the city was built from, for the maps and their routes; none in a stand-in world.</summary>
    public CityMap? Map { get; set; }
}
