using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>
/// The rain shown over the view in the rain level: switching it on turns the scene's weather wet, under an
/// overcast sky with a dull, shadowless light; switching it off gives the dry weather back.
/// </summary>
public sealed class RainEffect : Behaviour
{
    private SceneEnvironment? _dry;

    public static readonly Rgba Cloud = new(0.5f, 0.53f, 0.57f);

    protected override void OnEnabled()
    {
        var env = SceneObject.Scene.Environment;
        _dry = env.Clone();
        env.Rain = true;
        env.Wetness = 1f;
        env.SkyTop = new Rgba(0.36f, 0.39f, 0.44f);
        env.SkyHorizon = Cloud;
        env.FogColor = Cloud;
        env.FogStart = MathF.Min(env.FogStart, 60f);
        env.FogEnd = MathF.Min(env.FogEnd, 260f);
        env.SunColor = env.SunColor.Scale(0.35f);
        env.AmbientColor = new Rgba(0.5f, 0.53f, 0.58f);
    }

    protected override void OnDisabled()
    {
        if (_dry != null) SceneObject.Scene.Environment.CopyFrom(_dry);
    }
}
