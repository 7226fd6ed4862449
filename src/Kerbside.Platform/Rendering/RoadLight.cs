using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Rendering;

/// <summary>
/// A vehicle's headlights on the road in the dark: a pool of light on the ground ahead of the object, along its
/// forward axis, from where it stands. The renderer draws it where night falls.
/// </summary>
public sealed class RoadLight : Component
{
    internal override void CountLiveChange(SceneVersions versions) => versions.RenderChanged();

    /// <summary>Metres ahead the light reaches.</summary>
    public float Reach = 16f;

    /// <summary>Metres across at its far end (it starts as wide as the vehicle).</summary>
    public float Width = 5.5f;

    /// <summary>Metres across where it leaves the vehicle.</summary>
    public float StartWidth = 1.8f;

    public Rgba Color = new(1f, 0.93f, 0.8f, 0.55f);
}
