using System.Numerics;
using Kerbside.Game.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.City;

/// <summary>When in the day a level is played: its sun, sky, light and colour grade.</summary>
public enum DayTime
{
    Morning,
    Noon,
    Afternoon,
    Dusk,
    Night,
}

/// <summary>The light of each time of day, put on a scene's environment.</summary>
public static class DayTimes
{
    /// <summary>The names levels.json uses, in <see cref="DayTime"/> order.</summary>
    public static readonly string[] Names = ["morning", "noon", "afternoon", "dusk", "night"];

    public static bool TryParse(string? name, out DayTime time)
    {
        var i = Array.IndexOf(Names, name);
        time = i < 0 ? DayTime.Noon : (DayTime)i;
        return i >= 0;
    }

    /// <summary>The dashboard clock's time when a level of this time of day starts, in minutes after midnight.</summary>
    public static float ClockMinutes(DayTime time) => time switch
    {
        DayTime.Morning => 8 * 60 + 10,
        DayTime.Afternoon => 15 * 60 + 40,
        DayTime.Dusk => 19 * 60 + 25,
        DayTime.Night => 22 * 60 + 50,
        _ => 12 * 60 + 20,
    };

    /// <summary>Sets the sun, sky, fog, ambient light, darkness and grade of a time of day; rain is left alone.</summary>
    public static void Apply(SceneEnvironment env, DayTime time)
    {
        // Directions towards the sun: low in the east in the morning, in the west later on.
        var (toSun, sun, ambient, top, horizon, fog, dark, grade) = time switch
        {
            DayTime.Morning => (new Vector3(0.8f, 0.42f, 0.42f), new Rgba(1f, 0.86f, 0.7f), new Rgba(0.42f, 0.47f, 0.58f),
                new Rgba(0.36f, 0.56f, 0.86f), new Rgba(0.96f, 0.86f, 0.76f), new Rgba(0.86f, 0.85f, 0.84f), 0f, new Rgba(1.02f, 0.99f, 0.95f)),
            DayTime.Afternoon => (new Vector3(-0.72f, 0.6f, 0.34f), new Rgba(1f, 0.88f, 0.72f), new Rgba(0.46f, 0.48f, 0.56f),
                new Rgba(0.3f, 0.52f, 0.88f), new Rgba(0.95f, 0.86f, 0.72f), new Rgba(0.86f, 0.84f, 0.8f), 0f, new Rgba(1.05f, 1f, 0.92f)),
            DayTime.Dusk => (new Vector3(-0.92f, 0.16f, -0.32f), new Rgba(0.95f, 0.52f, 0.3f), new Rgba(0.3f, 0.3f, 0.42f),
                new Rgba(0.16f, 0.2f, 0.42f), new Rgba(0.96f, 0.56f, 0.36f), new Rgba(0.56f, 0.44f, 0.46f), 0.65f, new Rgba(1.04f, 0.94f, 0.92f)),
            DayTime.Night => (new Vector3(0.3f, 0.8f, 0.5f), new Rgba(0.2f, 0.24f, 0.36f), new Rgba(0.1f, 0.12f, 0.2f),
                new Rgba(0.02f, 0.03f, 0.08f), new Rgba(0.08f, 0.1f, 0.18f), new Rgba(0.05f, 0.06f, 0.11f), 1f, new Rgba(0.96f, 1f, 1.1f)),
            _ => (new Vector3(0.45f, 1f, 0.35f), new Rgba(1f, 0.95f, 0.86f), new Rgba(0.48f, 0.52f, 0.6f),
                new Rgba(0.32f, 0.58f, 0.92f), new Rgba(0.8f, 0.88f, 0.97f), new Rgba(0.74f, 0.83f, 0.93f), 0f, Rgba.White),
        };
        env.SunDirection = -Vector3.Normalize(toSun);
        env.SunColor = sun;
        env.AmbientColor = ambient;
        env.SkyTop = top;
        env.SkyHorizon = horizon;
        env.FogColor = fog;
        env.Darkness = dark;
        env.Grade = grade;
        // At night the distance is lost in the dark sooner.
        if (time == DayTime.Night)
        {
            env.FogStart = 60f;
            env.FogEnd = 300f;
        }
    }
}

/// <summary>
/// Puts a level's time of day on the scene while its root is active, and the scene's own light back after; the
/// buses' dashboard clocks are set to match.
/// </summary>
public sealed class DayTimeLight : Behaviour
{
    public DayTime When { get; set; } = DayTime.Noon;

    public List<CockpitInterior> Clocks { get; } = new();

    private SceneEnvironment? _before;

    protected override void OnEnabled()
    {
        var env = SceneObject.Scene.Environment;
        _before = env.Clone();
        DayTimes.Apply(env, When);
        foreach (var c in Clocks) c.ClockStartMinutes = DayTimes.ClockMinutes(When);
    }

    protected override void OnDisabled()
    {
        if (_before != null) SceneObject.Scene.Environment.CopyFrom(_before);
        _before = null;
    }
}
