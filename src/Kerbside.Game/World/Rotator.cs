using Kerbside.Platform.Animation;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>
/// Spins an object about the vertical axis by a curve's value times a speed, per frame. Pitch and roll are
/// flattened. The step is per frame on purpose, so the spin follows the frame rate.
/// </summary>
public sealed class Rotator : Behaviour
{
    public FloatCurve? curve { get; set; }
    public float speed { get; set; }
    public float time { get; set; }

    protected override void OnFrame()
    {
        time += Time.DeltaTime;
        var a = curve?.Evaluate(time) ?? 0f;
        var y = Transform.EulerAngles.Y;
        Transform.EulerAngles = new System.Numerics.Vector3(0, y + a * speed, 0);
    }
}
