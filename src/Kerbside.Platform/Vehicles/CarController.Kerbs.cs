using System.Numerics;
using Kerbside.Platform.Physics;

namespace Kerbside.Platform.Vehicles;

// Kerb strikes: a wheel that meets a step in the road slows the bus and bumps its corner up. A wheel that has
// climbed a kerb rides on the pavement until it comes back down, and drags there.
public sealed partial class CarController
{
    /// <summary>A wheel whose ground rises by more than this in one step has struck a kerb (m).</summary>
    public float KerbStep = 0.06f;

    /// <summary>A front wheel climbing a kerb takes the bus down to this speed, or to a share of its speed if more.</summary>
    public float KerbClimbKmh = 10f;
    public float KerbKeepShare = 0.4f;

    /// <summary>Upward kick at the wheel that climbs, in m/s of that corner: the bump the driver feels.</summary>
    public float KerbBump = 0.7f;

    /// <summary>A wheel dropping off a kerb keeps this share of the bus's speed: the pavement costs going off it too.</summary>
    public float KerbDropKeep = 0.9f;

    /// <summary>
    /// Extra rolling resistance of a wheel on the pavement, as a share of its load: slabs, dips and kerbstones
    /// drag at a bus the road does not, so driving along the pavement is slow and hard work.
    /// </summary>
    public float PavementResistance = 0.12f;

    /// <summary>Share of its grip a tyre keeps on the pavement, loose and uneven under a bus's weight.</summary>
    public float PavementGrip = 0.8f;

    /// <summary>How many wheels ride on a pavement (up a kerb and not yet down again).</summary>
    public int WheelsOnPavement
    {
        get
        {
            var n = 0;
            for (var i = 0; i < WheelCount; i++)
                if (_wheels[i].OnPavement) n++;
            return n;
        }
    }

    /// <summary>Raised when a wheel climbs a kerb, or drops off one, with the speed it struck it at (km/h).</summary>
    public event Action<float>? KerbStruck;

    public int KerbHits { get; private set; }

    /// <summary>
    /// A wheel that finds its ground a step higher than a moment ago has hit a kerb: the ray-cast wheel would ride
    /// up it at once, so the climb takes speed off the bus (most at a front wheel) and kicks that corner up.
    /// </summary>
    private void ClimbKerbs(RigidBody rb, Vector3 fwd, Vector3 up, float speed, float m)
    {
        // One slowing per axle: two wheels meeting the same kerb together are one strike.
        Span<bool> axleStruck = stackalloc bool[2];
        for (var i = 0; i < WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded)
            {
                w.WasGrounded = false;
                continue;
            }
            var rise = w.Point.Y - w.GroundY;
            // A kerb's top is flat; the ground of a ramp tilts as it rises, and a ramp is driven up, not struck.
            var step = w.WasGrounded && MathF.Abs(rise) > KerbStep && w.Normal.Y > 0.97f && MathF.Abs(speed) > 0.5f;
            var struck = step && rise > 0;
            // Up a kerb the wheel is on the pavement, until its ground is back down near the road it climbed from.
            if (struck && !w.OnPavement)
            {
                w.OnPavement = true;
                w.RoadY = w.GroundY;
            }
            else if (w.OnPavement && w.Point.Y < w.RoadY + KerbStep / 2) w.OnPavement = false;
            w.GroundY = w.Point.Y;
            w.WasGrounded = true;
            if (step && !struck)
            {
                DropOffKerb(rb, fwd, ref speed, m, w.Front, axleStruck);
                continue;
            }
            if (!struck) continue;
            rb.ApplyImpulse(up * (m / WheelCount * KerbBump), w.Point);
            KerbHits++;
            var axle = w.Front ? 0 : 1;
            if (axleStruck[axle]) continue;
            axleStruck[axle] = true;
            KerbStruck?.Invoke(MathF.Abs(speed) * 3.6f);
            var keep = w.Front == speed > 0 ? KerbKeepShare : (1 + KerbKeepShare) / 2;
            var target = MathF.Max(KerbClimbKmh / 3.6f, MathF.Abs(speed) * keep);
            if (MathF.Abs(speed) > target) rb.ApplyImpulse(fwd * (MathF.Sign(speed) * (target - MathF.Abs(speed)) * m));
            speed = MathF.Sign(speed) * MathF.Min(MathF.Abs(speed), target);
        }
    }

    /// <summary>A wheel coming down off a kerb: a jolt the driver feels and a little speed lost, once per axle.</summary>
    private void DropOffKerb(RigidBody rb, Vector3 fwd, ref float speed, float m, bool front, Span<bool> axleStruck)
    {
        KerbHits++;
        var axle = front ? 0 : 1;
        if (axleStruck[axle]) return;
        axleStruck[axle] = true;
        KerbStruck?.Invoke(MathF.Abs(speed) * 3.6f);
        var lost = MathF.Abs(speed) * (1 - KerbDropKeep);
        rb.ApplyImpulse(fwd * (-MathF.Sign(speed) * lost * m));
        speed -= MathF.Sign(speed) * lost;
    }
}
