using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Rendering;

/// <summary>Draws a mesh at its object's pose. Disabled, it draws nothing.</summary>
public sealed class MeshRenderer : Component
{
    internal override void CountLiveChange(SceneVersions versions) => versions.RenderChanged();

    public MeshData? Mesh;
    public Rgba Tint = Rgba.White;

    /// <summary>Glows regardless of light (lamps, signals).</summary>
    public bool Emissive;

    /// <summary>Drawn only at or above this graphics quality (small details).</summary>
    public int MinQuality;

    /// <summary>Fine detail (window bands, markings, poles): drawn only near the camera, how near set by the quality.</summary>
    public bool IsDetail;

    /// <summary>
    /// See-through by its tint's alpha (a ghost): drawn after everything solid, and only its nearest surface, so
    /// its own insides never show through it.
    /// </summary>
    public bool Translucent;
}

/// <summary>A picture drawn in the world, facing the camera when it is a billboard.</summary>
public sealed class SpriteRenderer : Component
{
    internal override void CountLiveChange(SceneVersions versions) => versions.RenderChanged();

    public Picture? Picture;
    public Vector2 Size = Vector2.One;
    public Rgba Color = Rgba.White;
    public bool Billboard = true;
}

/// <summary>A view into the scene. Active cameras draw in depth order; one with a target draws into a texture.</summary>
public sealed class Camera : Component
{
    internal override void CountLiveChange(SceneVersions versions) => versions.RenderChanged();

    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 600f;
    public int Depth;

    /// <summary>Normalised viewport rectangle: x, y from the top-left, width, height.</summary>
    public Vector4 Viewport = new(0, 0, 1, 1);

    public RenderTarget? Target;

    /// <summary>Draws the sky before the scene; off for overlay cameras.</summary>
    public bool ClearWithSky = true;
}

/// <summary>A burst of particles (coin sparkle, dust).</summary>
public sealed class ParticleEffect : Component
{
    internal override void CountLiveChange(SceneVersions versions) => versions.RenderChanged();

    public Rgba Color = new(1f, 0.85f, 0.2f);
    public int Count = 24;
    public float Lifetime = 0.8f;
    public float Speed = 3f;
    public float Size = 0.15f;
    public float Gravity = 4f;

    public int PlayCount { get; private set; }

    /// <summary>Game time of the last play, for the renderer to age the burst.</summary>
    public double LastPlayTime { get; private set; } = double.NegativeInfinity;

    public bool IsPlaying => IsLive && Engine.Clock.GameTime - LastPlayTime < Lifetime;

    public void Play()
    {
        PlayCount++;
        LastPlayTime = Engine.Clock.GameTime;
    }
}
