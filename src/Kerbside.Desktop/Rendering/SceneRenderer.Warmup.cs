using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using PCamera = Kerbside.Platform.Rendering.Camera;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Readies on a scene's first frame what it may show later: meshes of moving objects uploaded, pictures made
/// textures, and the cameras that draw into textures (the mirrors) given theirs and drawn once. A software
/// renderer also compiles a new shader variant the first time a kind of drawing happens. Done in play, each of
/// these is a hitch; done here, they go with the loading.
/// </summary>
public sealed partial class SceneRenderer
{
    private readonly List<PCamera> _warmCameras = new();
    private Action<SceneObject>? _warmVisit;
    private long _warmTargetsFrom;

    private void WarmUp(Scene scene)
    {
        _warmCameras.Clear();
        // Not in the first frame, which waits on them to be seen: the intro covers the mirrors, and a texture
        // camera drawn first compiles the software renderer's code for its kind of drawing (tens of ms each).
        _warmTargetsFrom = _frameCount + 2;
        _warmVisit ??= WarmObject;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) roots[i].Walk(_warmVisit);
    }

    private void WarmObject(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // Static meshes are merged into chunks as they appear; those are made by the batcher.
                case MeshRenderer { Mesh.VertexCount: > 0 } mr when !o.IsStatic:
                    Gpu(mr.Mesh!);
                    break;
                case SpriteRenderer { Picture: { } picture }:
                    Textures.For(picture);
                    break;
                case PCamera { Target: not null } cam:
                    _warmCameras.Add(cam);
                    break;
            }
        }
    }

    /// <summary>Draws each texture camera of the new scene once, one a frame from the scene's second frame.</summary>
    private void DrawWarmTargets()
    {
        if (_warmCameras.Count == 0 || _frameCount < _warmTargetsFrom) return;
        var cam = _warmCameras[^1];
        _warmCameras.RemoveAt(_warmCameras.Count - 1);
        if (cam.Target is not { } target) return;
        var t = TargetFor(target);
        if (t.DrawnFrame != _frameCount) DrawTarget(cam, t);
    }
}
