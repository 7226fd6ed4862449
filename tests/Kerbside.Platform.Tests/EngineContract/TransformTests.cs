/*
 * Pins down how scene objects carry their pose through parent changes and how the Maths rotation
 * helpers convert, aim and step. The object tests build a small hierarchy in a fresh headless
 * host, change it and read the Transform back at once, without stepping the host; the Maths tests
 * call static functions directly. Float results are mostly compared within a tolerance, through
 * Kit.Near or the ApproxVector comparer at the end. Forward is -Z and up is +Y, angles are in
 * degrees, and a child's world pose is derived from its parent's.
 */
using System.Numerics;
using Kerbside.Platform.App;

namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>World and local poses, re-parenting, and the rotation helpers that scenes lean on.</summary>
public class TransformTests
{
    /// <summary>
    /// Each row is a parent's position, Euler angles and scale. The scales are uniform: a rotated
    /// child under an unevenly scaled parent would be sheared, and no local scale could bring its
    /// world scale back to one.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> ParentPoses => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new(5, -2, 3), new(0, 90, 0), Vector3.One },
        { new(1, 2, 3), new(30, 45, 60), new(2, 2, 2) },
        { new(-4, 0, 7), new(0, 180, 0), new(0.5f, 0.5f, 0.5f) },
        { new(0, 10, 0), new(-80, 10, 170), new(3, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void ReparentingKeepsTheWorldPose(Vector3 parentPos, Vector3 parentEuler, Vector3 parentScale)
    {
        using var host = Kit.Host();
        var parent = host.Obj("Parent", at: parentPos);
        parent.Transform.EulerAngles = parentEuler;
        parent.Transform.LocalScale = parentScale;
        var child = host.Obj("Child", at: new Vector3(1, 2, 3));
        child.Transform.EulerAngles = new Vector3(10, 20, 30);
        var pos = child.Transform.Position;
        var rot = child.Transform.Rotation;

        // The default keeps the world pose, so the local pose has to be worked out again from the
        // parent's inverse.
        child.SetParent(parent);
        Assert.Same(parent, child.Parent);
        Assert.True(Kit.Near(pos, child.Transform.Position, 1e-3f), $"{child.Transform.Position} != {pos}");
        Assert.True(Kit.Near(rot, child.Transform.Rotation), "rotation changed");
        // Under a parent scaled by 2 the child's local scale must have become 0.5 for the world
        // scale to stay at 1.
        Assert.Equal(Vector3.One, child.Transform.LossyScale, new ApproxVector(1e-4f));

        // The child follows its parent from now on.
        parent.Transform.Position += new Vector3(0, 0, 5);
        // Position is in world space, so the child moves by the same 5 along Z however the parent
        // is turned or scaled.
        Assert.True(Kit.Near(pos + new Vector3(0, 0, 5), child.Transform.Position, 1e-3f));

        // Detaching keeps the world pose as well: the child stays where the parent carried it and
        // does not go back to its starting point.
        child.SetParent(null);
        Assert.Null(child.Parent);
        Assert.True(Kit.Near(pos + new Vector3(0, 0, 5), child.Transform.Position, 1e-3f));
        Assert.True(Kit.Near(rot, child.Transform.Rotation));
    }

    [Fact]
    public void ReparentingCanKeepTheLocalPoseInstead()
    {
        using var host = Kit.Host();
        var parent = host.Obj("Parent", at: new Vector3(10, 0, 0));
        var child = host.Obj("Child", at: new Vector3(1, 0, 0));
        // Local (1, 0, 0) is kept as it is and now counts from the parent at x = 10, so the world
        // position jumps to x = 11.
        child.SetParent(parent, keepWorldPose: false);
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndANewChildGoesLast()
    {
        using var host = Kit.Host();
        var stop = host.Obj("Stop");
        var dock = host.Obj("Dock", stop);
        host.Obj("View", stop);
        host.Obj("Marker", stop);
        var other = host.Obj("Other");
        Assert.Equal(["Dock", "View", "Marker"], stop.Children.Select(c => c.Name));
        Assert.Same(dock, stop.GetChild(0));
        other.SetParent(stop);
        // Other was appended at index 3; taking Dock out of index 0 moves the rest down, so Other
        // ends at index 2 and 3 is out of range.
        dock.SetParent(null);
        Assert.Equal(["View", "Marker", "Other"], stop.Children.Select(c => c.Name));
        Assert.Same(stop.GetChild(2), stop.Find("Other"));
        Assert.Throws<ArgumentOutOfRangeException>(() => stop.GetChild(3));
        // Other is a child of Stop by now, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => stop.SetParent(other));
    }

    [Fact]
    public void MovingUnderAnInactiveParentDeactivates()
    {
        using var host = Kit.Host();
        var hidden = host.Obj("Hidden");
        hidden.SetActive(false);
        var o = host.Obj("O");
        o.SetParent(hidden);
        // ActiveSelf is the object's own flag and re-parenting leaves it alone; ActiveInHierarchy
        // also needs the ancestors to be active, so it changes with the parent.
        Assert.True(o.ActiveSelf);
        Assert.False(o.ActiveInHierarchy);
        o.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 340f, 330f)]
    [InlineData(45f, 270f, 0f)]
    [InlineData(0f, 179f, 90f)]
    [InlineData(89f, 10f, 0f)]
    public void EulerAnglesComeBackAsGiven(float x, float y, float z)
    {
        var e = new Vector3(x, y, z);
        // Many triples describe one rotation, so the input only comes back if it is the triple
        // ToEuler picks. Each x here is within 90 degrees of level, with 350 counting as -10.
        var back = Maths.ToEuler(Maths.Euler(e));
        Assert.Equal(e, back, new ApproxVector(0.01f, wrap: true));
    }

    [Theory]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(0f, 400f, 0f, 0f, 40f, 0f)]
    public void EulerAnglesAreReadIn0To360(float x, float y, float z, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), Maths.ToEuler(Maths.Euler(x, y, z)), new ApproxVector(0.01f, wrap: true));

    [Theory]
    [InlineData(0f, 90f, 0f, -1f, 0f, 0f)] // yaw turns forward (-Z) towards -X: counter-clockwise seen from above
    [InlineData(0f, -90f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 1f, 0f)] // pitch up
    [InlineData(0f, 0f, 90f, 0f, 0f, -1f)] // roll leaves forward alone
    public void EulerAnglesTurnForwardThisWay(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, Maths.Euler(x, y, z));
        Assert.True(Kit.Near(new Vector3(fx, fy, fz), forward, 1e-5f), forward.ToString());
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 0f)] // straight up and down have no single answer, only a sound one
    [InlineData(0f, -1f, 0f)]
    public void LookRotationPointsForwardWithUpAsUpAsItCan(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        // The direction is passed at length 3, so the result must not depend on its length.
        var q = Maths.LookRotation(dir * 3, Vector3.UnitY);
        Assert.True(Kit.Near(dir, Vector3.Transform(-Vector3.UnitZ, q), 1e-5f));
        var right = Vector3.Transform(Vector3.UnitX, q);
        // Looking straight along the up vector makes the cross product that gives the right axis
        // zero, and normalising that would yield NaN.
        Assert.False(float.IsNaN(right.X));
        if (MathF.Abs(y) < 0.99f) Assert.Equal(0f, right.Y, 1e-5f);
    }

    [Fact]
    public void LookAtFacesTheTarget()
    {
        using var host = Kit.Host();
        var cam = host.Obj("Cam", at: new Vector3(0, 5, 10));
        cam.Transform.LookAt(new Vector3(0, 5, 0));
        Assert.True(Kit.Near(new Vector3(0, 0, -1), cam.Transform.Forward, 1e-5f));
        // From (0, 5, 10) the offset to the target is (10, 0, 0), so forward must be +X.
        cam.Transform.LookAt(new Vector3(10, 5, 10));
        Assert.True(Kit.Near(Vector3.UnitX, cam.Transform.Forward, 1e-5f));
    }

    [Fact]
    public void RotateAroundTurnsPositionAndOrientationTogether()
    {
        using var host = Kit.Host();
        var cam = host.Obj("Cam", at: new Vector3(11, 2, 0));
        var centre = new Vector3(10, 0, 0);
        cam.Transform.LookAt(centre);
        // The offset from the centre is (1, 2, 0); a quarter turn about Y makes it (0, 2, -1),
        // which puts the camera at (10, 2, -1).
        cam.Transform.RotateAround(centre, Vector3.UnitY, 90);
        Assert.True(Kit.Near(new Vector3(10, 2, -1), cam.Transform.Position, 1e-5f));
        // Still facing the centre's column.
        var toCentre = Vector3.Normalize(new Vector3(0, -2, 1));
        Assert.True(Kit.Near(toCentre, cam.Transform.Forward, 1e-5f));

        // A full orbit at 40 degrees a step is nine steps.
        for (var i = 0; i < 9; i++) cam.Transform.RotateAround(centre, Vector3.UnitY, 40);
        // The tolerance is ten times wider than above because nine rotations add up their rounding
        // errors.
        Assert.True(Kit.Near(new Vector3(10, 2, -1), cam.Transform.Position, 1e-4f));
        Assert.Equal(new Vector3(10, 2, -1), Maths.RotateAround(new Vector3(11, 2, 0), centre, Vector3.UnitY, 90), new ApproxVector(1e-5f));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 12f, 10f)] // never overshoots
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(0f, 10f, 0f, 0f)]
    public void MoveTowardsStepsWithoutOvershooting(float from, float to, float step, float expected)
    {
        Assert.Equal(expected, Maths.MoveTowards(from, to, step), 1e-6f);
        // The vector overload must agree with the scalar one. With from equal to to, the direction
        // has no length, and dividing by it would give NaN instead of 5.
        var v = Maths.MoveTowards(new Vector3(from, 0, 0), new Vector3(to, 0, 0), step);
        Assert.Equal(expected, v.X, 1e-6f);
    }

    [Theory]
    [InlineData(125.5f, 60f)]
    [InlineData(-61f, 60f)]
    [InlineData(-0.5f, 60f)]
    [InlineData(59.99999f, 60f)]
    [InlineData(7f, 0.1f)] // a / b rounds to 70: the written-out formula gives 0, a whole divisor off
    [InlineData(-7f, 0.1f)]
    [InlineData(1e7f, 3.3f)]
    public void TruncatingRemainderHasTheDividendsSignAndIsExact(float a, float b)
    {
        var r = Maths.TruncatingRemainder(a, b);
        Assert.True(MathF.Abs(r) < MathF.Abs(b));
        Assert.True(r == 0 || MathF.Sign(r) == MathF.Sign(a), $"{r} has the wrong sign");
        // k is the number of whole divisors taken out, worked in double to keep rounding small:
        // 125.5 leaves 5.5 and k = 2, while 7 by 0.1f gives k = 69, as 0.1f is slightly more than
        // a tenth.
        var k = ((double)a - r) / b;
        Assert.Equal(Math.Round(k), k, 1e-6);
        // The remainder stays -0.5 and floors to -1; a remainder with the divisor's sign would be
        // 59.5 and floor to 59.
        Assert.Equal(-1, Maths.FloorToInt(Maths.TruncatingRemainder(-0.5f, 60f)));
    }

    [Fact]
    public void SlerpClampsItsFraction()
    {
        var a = Quaternion.Identity;
        var b = Maths.Euler(0, 90, 0);
        // Fractions outside 0 to 1 stop at the nearer end: 2 gives b and -1 gives a, with no
        // turning past either.
        Assert.True(Kit.Near(b, Maths.Slerp(a, b, 2f)));
        Assert.True(Kit.Near(a, Maths.Slerp(a, b, -1f)));
        Assert.Equal(45f, Maths.Angle(a, Maths.Slerp(a, b, 0.5f)), 0.01f);
    }
}

/// <summary>Compares vectors within a tolerance; with wrap, components are angles and 0 equals 360.</summary>
internal sealed class ApproxVector(float eps, bool wrap = false) : IEqualityComparer<Vector3>
{
    private bool Same(float a, float b)
    {
        var d = MathF.Abs(a - b);
        // Takes the shorter way round the circle: 359.995 against 0 differs by 359.995, which
        // becomes 0.005. This expects angles no more than 360 apart.
        if (wrap) d = MathF.Min(d, 360f - d);
        return d <= eps;
    }

    public bool Equals(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    /// <summary>
    /// Vectors that count as equal must share a hash code, and closeness within a tolerance cannot
    /// be hashed, so one constant serves them all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
