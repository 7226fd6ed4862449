using System.Numerics;

namespace Kerbside.Platform.App;

/// <summary>Vector and rotation helpers in the engine's frame (Y up, forward -Z). Euler angles are degrees.</summary>
public static class Maths
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Moves from current towards target by at most maxDelta, never overshooting.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>The rotation whose forward axis points along the direction, with up as near to up as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, -f);
        // Looking along up: any right axis will do, as long as it is square to the view.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, -f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitY, -f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(-f, r);
        // Rows are the images of X, Y and Z: right, up and back (-forward).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Spherical interpolation; t is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Rotation from Euler angles in degrees: roll about Z, then pitch about X, then yaw about Y.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in 0..360, matching <see cref="Euler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Yaw-pitch-roll (Y, X, Z) decomposition.
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 360f ? 0 : d;
    }

    /// <summary>
    /// The remainder of a truncating division, a - b * trunc(a / b): it has the sign of the dividend. Computed
    /// exactly (IEEE fmod); the written-out formula can round a / b up to a whole number and flip the sign.
    /// </summary>
    public static float TruncatingRemainder(float a, float b) => a % b;

    /// <summary>Rounds towards negative infinity.</summary>
    public static int FloorToInt(float v) => (int)MathF.Floor(v);

    /// <summary>A point turned about an axis through a pivot by that many degrees.</summary>
    public static Vector3 RotateAround(Vector3 point, Vector3 pivot, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return point;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
        return pivot + Vector3.Transform(point - pivot, q);
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float InverseLerp(float a, float b, float v) => Math.Abs(b - a) < 1e-12f ? 0 : Math.Clamp((v - a) / (b - a), 0f, 1f);

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}

/// <summary>A colour with float channels 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a "#rrggbb" or "#rrggbbaa" text.</summary>
    public static Rgba FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return h.Length switch
        {
            6 => FromBytes(P(0), P(2), P(4)),
            8 => FromBytes(P(0), P(2), P(4), P(6)),
            _ => throw new FormatException($"'{hex}' is not a colour like #rrggbb."),
        };
    }

    public Rgba WithAlpha(float a) => new(R, G, B, a);
    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
