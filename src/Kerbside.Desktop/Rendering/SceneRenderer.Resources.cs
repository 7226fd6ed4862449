namespace Kerbside.Desktop.Rendering;

/// <summary>What the renderer holds on the GPU at a moment: meshes, pictures, the mirrors' targets, the ground's
/// light map and the sun's shadow maps.</summary>
public readonly record struct GpuHoldings(int Meshes, int Pictures, int Targets, bool GroundMap, int ShadowMaps);

public sealed partial class SceneRenderer
{
    /// <summary>For tests that leave a scene: what it owned alone must be gone with it.</summary>
    internal GpuHoldings Holdings => new(GpuMeshes.Live, Textures.Live, _targets.Count, _light?.HasGroundMap == true,
        (_shadowMaps[0] != null ? 1 : 0) + (_shadowMaps[1] != null ? 1 : 0));
}
