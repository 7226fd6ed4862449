using Kerbside.Platform.Audio;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Sounds;

/// <summary>
/// The city under everything: its far-off traffic all the time, birds while it is dry, rain as heavy as the
/// weather and, when the rain darkens the sky, thunder now and then.
/// </summary>
public sealed class CitySounds : Behaviour
{
    public SoundSource Ambience { get; set; } = null!;
    public SoundSource Birds { get; set; } = null!;
    public SoundSource Rain { get; set; } = null!;
    public SoundSource Thunder { get; set; } = null!;

    /// <summary>How fast rain and birds come and go (share of full level a second).</summary>
    public float Fade { get; set; } = 0.5f;

    /// <summary>Seconds between claps of thunder, at least and at most.</summary>
    public float ThunderFrom { get; set; } = 9f;
    public float ThunderTo { get; set; } = 24f;

    // Its own seed: the game's shared random numbers drive the missions and must not move with the weather.
    private readonly Random _random = new(25);
    private float _rain, _birds;
    private double _thunderAt = double.NaN;

    protected override void OnStart()
    {
        Ambience.Loop = true;
        Ambience.Play();
        _birds = Target().Birds;
    }

    private (float Rain, float Birds, bool Dark) Target()
    {
        var env = SceneObject.Scene.Environment;
        if (!env.Rain) return (0f, 1f, false);
        var sun = env.SunColor;
        var dark = 0.3f * sun.R + 0.6f * sun.G + 0.1f * sun.B < 0.5f;
        return (Math.Clamp(0.4f + 0.6f * env.Wetness, 0f, 1f), 0f, dark);
    }

    protected override void OnFrame()
    {
        var (rain, birds, dark) = Target();
        var step = Fade * Time.RealDeltaTime;
        _rain = Toward(_rain, rain, step);
        _birds = Toward(_birds, birds, step);
        Set(Rain, _rain);
        Set(Birds, _birds);
        if (!Ambience.IsPlaying) Ambience.Play();

        if (!dark)
        {
            _thunderAt = double.NaN;
            return;
        }
        if (double.IsNaN(_thunderAt)) _thunderAt = Time.GameTime + Between(ThunderFrom * 0.4f, ThunderTo * 0.5f);
        if (Time.GameTime < _thunderAt) return;
        Thunder.Level = Between(0.5f, 1f);
        Thunder.Play();
        _thunderAt = Time.GameTime + Between(ThunderFrom, ThunderTo);
    }

    private float Between(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private static void Set(SoundSource s, float level)
    {
        s.Level = level;
        if (level > 0.01f && !s.IsPlaying) s.Play();
        else if (level <= 0.01f && s.IsPlaying) s.Stop();
    }
}
