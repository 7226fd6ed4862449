using Kerbside.Game.Levels;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// One level being played: the controller with the scene's HUD, panels, sounds, cameras and buses, the level
/// being played, the mission on the player's bus and the countdown. The gameplay scene builds it and hands it to
/// every behaviour that needs another part of the level; nothing reaches it through a class-wide field.
/// </summary>
public sealed class PlaySession
{
    public PlaySession(GamePlay controller, LevelInfo level)
    {
        ArgumentNullException.ThrowIfNull(controller);
        Controller = controller;
        Level = level;
        Marks = level?.Marks ?? Progress.LevelMarks.None;
    }

    /// <summary>The scene's objects: HUD, panels, sounds, cameras, buses.</summary>
    public GamePlay Controller { get; }

    public LevelInfo Level { get; }

    /// <summary>The mission on the player's bus, from the frame that bus starts.</summary>
    public IBusMission? Mission { get; set; }

    /// <summary>What the player's bus counts of this run, from the frame that bus starts.</summary>
    public RunMeter? Run { get; set; }

    /// <summary>The completed run's time, damage, comfort and medal; null until the level is completed.</summary>
    public Progress.RunResult? Result { get; set; }

    /// <summary>The marks this level's medals are judged by.</summary>
    public Progress.LevelMarks Marks { get; set; }

    /// <summary>The scene's one countdown.</summary>
    public LevelCountdown? Countdown { get; set; }

    /// <summary>The player's bus.</summary>
    public SceneObject? Bus => Controller.Buses.Length == 0 ? null : Controller.Buses[Controller.SelectedBusIndex];

    /// <summary>Hands this session to every behaviour under these objects that works with it.</summary>
    public void HandTo(IEnumerable<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var parts = new List<IPlaySessionPart>();
        foreach (var root in roots)
            root.Walk(o =>
            {
                parts.Clear();
                o.GetComponents(parts);
                foreach (var part in parts) part.Session = this;
            });
    }

    /// <summary>The level being played in this scene, once its controller has started (for tools and tests that drive a scene from outside).</summary>
    public static PlaySession? Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.Roots)
            if (root.GetComponent<GamePlay>() is { IsStarted: true } game && !root.IsDestroyed) return game.Session;
        return null;
    }
}

/// <summary>What the controller, the route guide and the tools need of the mission on the player's bus.</summary>
public interface IBusMission
{
    /// <summary>The driver seen in the cab from outside.</summary>
    SceneObject Driver { get; }

    SceneObject LeftMirrorCamera { get; }

    SceneObject RightMirrorCamera { get; }

    /// <summary>The lit destination board above the windscreen.</summary>
    SceneObject DestinationBoard { get; }

    /// <summary>True once the bus has joined the escorted squad.</summary>
    bool JoinedSquad { get; }
}

/// <summary>A behaviour that works with other parts of the level being played; the scene builder hands it the session.</summary>
public interface IPlaySessionPart
{
    PlaySession Session { get; set; }
}
