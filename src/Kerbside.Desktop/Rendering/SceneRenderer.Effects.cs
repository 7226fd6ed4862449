/*
 * Draws the parts of a view that are not meshes. DrawSky paints the background in screen pixels
 * and passes the horizon's height on to DrawSun and DrawClouds, which leave out what falls below
 * it; the other passes place their shapes in the world. Sparks, clouds, raindrops and splashes
 * have no stored positions: each is worked out again every frame from the game clock or an index
 * put through Hash, so the same inputs give the same picture. Body outlines are the exception,
 * measured once and kept in _footprints. Passes that change blending, culling or depth writes
 * flush the batch around the change and put the state back before they return.
 */
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>What is drawn besides meshes: the sky, shadow patches, particles, sprites and rain.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Finds the horizon by projecting a point 1000 units ahead at eye height, then fills from the
    /// top of the view down to it. With h = 1080, y = 0 and ndcY = 0.2 the horizon is at 432 and
    /// the haze starts at 302. Nothing below the horizon is painted.
    /// </summary>
    private void DrawSky(SceneEnvironment env, Vector3 pos, Vector3 forward, Matrix4x4 viewProj, int x, int y, int w, int h, bool fogged, bool clouds)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        var fog = Graded(env.FogColor, env);
        var horizonColor = fogged ? fog : Graded(env.SkyHorizon, env);
        var top = Graded(env.SkyTop, env);
        // Looking almost straight up or down leaves no level direction to normalize, so no horizon
        // can be found: the view is all sky or none.
        if (flat.LengthSquared() < 1e-6f)
        {
            if (forward.Y > 0) Raylib.DrawRectangle(x, y, w, h, top);
            return;
        }
        var p = Vector4.Transform(new Vector4(pos + Vector3.Normalize(flat) * 1000f, 1), viewProj);
        if (p.W <= 0) return;
        var ndcY = p.Y / p.W;
        var horizonY = y + (1 - ndcY) / 2 * h;
        var bottom = (int)MathF.Round(Math.Clamp(horizonY, y, y + h));
        // A horizon at or above the view's top means no sky, sun or clouds. The return also keeps
        // y below bottom for the next Clamp, which throws when its minimum exceeds its maximum.
        if (bottom <= y) return;
        // Haze: the last stretch above the horizon turns to the fog's colour, so far buildings melt into the sky.
        var haze = (int)MathF.Round(Math.Clamp(horizonY - h * 0.12f, y, bottom));
        if (haze > y) Raylib.DrawRectangleGradientV(x, y, w, haze - y, top, horizonColor);
        if (bottom > haze) Raylib.DrawRectangleGradientV(x, haze, w, bottom - haze, horizonColor, fog);
        DrawSun(env, pos, viewProj, x, y, w, h, horizonY);
        if (clouds) DrawClouds(env, pos, viewProj, x, y, w, h, horizonY);
    }

    /// <summary>
    /// Multiplies the colour by the environment's grade channel by channel and keeps its alpha.
    /// </summary>
    private static Color Graded(Rgba c, SceneEnvironment env) => GpuMeshes.ToColor(new Rgba(c.R * env.Grade.R, c.G * env.Grade.G, c.B * env.Grade.B, c.A));

    /// <summary>Where a direction from the eye lands on the screen, or null behind it.</summary>
    private static Vector2? OnScreen(Vector3 pos, Vector3 direction, Matrix4x4 viewProj, int x, int y, int w, int h)
    {
        // Starting from the eye cancels the camera's position, so only the direction counts. The
        // result may lie outside the view's rectangle; callers check that themselves where it
        // matters.
        var p = Vector4.Transform(new Vector4(pos + direction * 1000f, 1), viewProj);
        if (p.W <= 0) return null;
        return new Vector2(x + (p.X / p.W + 1) / 2 * w, y + (1 - p.Y / p.W) / 2 * h);
    }

    /// <summary>The sun's disc and glow (the moon's at night); hidden behind the overcast of rain.</summary>
    private void DrawSun(SceneEnvironment env, Vector3 pos, Matrix4x4 viewProj, int x, int y, int w, int h, float horizonY)
    {
        if (env.Rain) return;
        // SunDirection is the way the light travels, so its opposite points at the sun.
        var toSun = -Vector3.Normalize(env.SunDirection);
        if (OnScreen(pos, toSun, viewProj, x, y, w, h) is not { } at || at.Y > horizonY) return;
        var night = env.Darkness >= 0.9f;
        var sun = env.SunColor;
        var disc = night ? new Rgba(0.85f, 0.88f, 0.95f) : new Rgba(MathF.Min(1, sun.R * 1.1f), MathF.Min(1, sun.G * 1.05f), MathF.Min(1, sun.B), 1);
        var glow = Textures.For(_glow);
        // Sizes follow the view's height, so small views get a small sun: at h = 1080 the day's
        // glow is 324 pixels wide round a disc of radius 19.
        var size = h * (night ? 0.12f : 0.3f);
        // Sends what is already queued first, so that it is not drawn with additive blending.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawTexturePro(glow, new Rectangle(0, 0, glow.Width, glow.Height), new Rectangle(at.X - size / 2, at.Y - size / 2, size, size),
            Vector2.Zero, 0, GpuMeshes.ToColor(disc.WithAlpha(night ? 0.35f : 0.55f)));
        Raylib.EndBlendMode();
        Raylib.DrawCircleV(at, h * (night ? 0.012f : 0.018f), GpuMeshes.ToColor(disc));
    }

    /// <summary>
    /// The count in dry weather. Rain doubles it, and as places come from the index, the first
    /// twelve stay where they were.
    /// </summary>
    private const int CloudCount = 12;

    /// <summary>Soft clouds fixed in the sky, each a few puffs; greyer and heavier where it rains, faint at night.</summary>
    private void DrawClouds(SceneEnvironment env, Vector3 pos, Matrix4x4 viewProj, int x, int y, int w, int h, float horizonY)
    {
        var glow = Textures.For(_glow);
        var src = new Rectangle(0, 0, glow.Width, glow.Height);
        var lit = env.Rain ? new Rgba(0.42f, 0.44f, 0.48f, 0.9f)
            : env.Darkness >= 0.9f ? new Rgba(0.1f, 0.11f, 0.16f, 0.6f)
            : new Rgba(
                MathF.Min(1, 0.55f + env.SunColor.R * 0.45f),
                MathF.Min(1, 0.55f + env.SunColor.G * 0.45f),
                MathF.Min(1, 0.58f + env.SunColor.B * 0.42f), 0.85f);
        var color = Graded(lit, env);
        var count = env.Rain ? CloudCount * 2 : CloudCount;
        // Pixels a radian covers at the middle of the view.
        var pixelsPerRadian = h / 2f / MathF.Tan(60f * Maths.Deg2Rad / 2);
        for (var i = 0; i < count; i++)
        {
            // Cloud i takes its seeds from i * 11 + 1 up to i * 11 + 11, the last one when it has
            // four puffs. More puffs or more random values need a wider stride, or neighbouring
            // clouds start to share numbers.
            var yaw = Hash(i * 11 + 1) * MathF.Tau;
            // Between 4 and 26 degrees above the horizon.
            var pitch = (4f + Hash(i * 11 + 2) * 22f) * Maths.Deg2Rad;
            var dir = new Vector3(MathF.Cos(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Sin(yaw) * MathF.Cos(pitch));
            if (OnScreen(pos, dir, viewProj, x, y, w, h) is not { } at || at.Y > horizonY) continue;
            // Far clouds, low in the sky, look smaller and flatter.
            var size = (0.08f + Hash(i * 11 + 3) * 0.09f) * pixelsPerRadian * (0.5f + pitch * 2f);
            // The margin of twice the size lets a cloud whose middle is just outside the view
            // still show its outer puffs.
            if (at.X < x - size * 2 || at.X > x + w + size * 2 || at.Y < y - size) continue;
            var puffs = 3 + (int)(Hash(i * 11 + 4) * 2);
            for (var k = 0; k < puffs; k++)
            {
                // Spreads the puffs evenly about the middle: three puffs sit at -0.55, 0 and 0.55
                // of the size.
                var ox = (k - (puffs - 1) / 2f) * size * 0.55f;
                var oy = (Hash(i * 11 + 5 + k) - 0.5f) * size * 0.25f;
                var pw = size * (1.1f + Hash(i * 11 + 8 + k) * 0.5f);
                var ph = pw * 0.45f;
                Raylib.DrawTexturePro(glow, src, new Rectangle(at.X + ox - pw / 2, at.Y + oy - ph / 2, pw, ph), Vector2.Zero, 0, color);
            }
        }
    }

    /// <summary>
    /// Replays each burst as a formula of its age, so nothing is updated between frames and a burst
    /// that is not yet due or has run out is skipped.
    /// </summary>
    private void DrawParticles(QualitySettings quality, in Frustum frustum, Vector3 eye, float far)
    {
        var now = _engine.Clock.GameTime;
        foreach (var p in _particles)
        {
            var age = (float)(now - p.LastPlayTime);
            if (age < 0 || age >= p.Lifetime) continue;
            var origin = p.Transform.Position;
            // A generous bound on how far a particle gets: the fall really covers half of Gravity
            // * Lifetime², and no particle is faster than Speed.
            var reach = p.Speed * p.Lifetime + p.Gravity * p.Lifetime * p.Lifetime;
            if (!Visible(frustum, eye, origin, reach + 1, far)) continue;
            var fade = 1 - age / p.Lifetime;
            var color = GpuMeshes.ToColor(p.Color.WithAlpha(p.Color.A * fade));
            // Lower quality thins a burst but leaves at least one particle: 20 at a share of 0.5
            // gives 10, and 1 gives 1.
            var count = Math.Max(1, (int)(p.Count * quality.ParticleShare));
            for (var i = 0; i < count; i++)
            {
                // The same burst every time for a given play: directions from a hash of the index.
                var h1 = Hash(i * 3 + p.PlayCount * 7919);
                var h2 = Hash(i * 3 + 1 + p.PlayCount * 7919);
                var h3 = Hash(i * 3 + 2 + p.PlayCount * 7919);
                // The upward part is at least 0.6 before normalizing, so each particle sets off
                // upwards and the vector is never zero. h2 also sets the speed, so steeper
                // particles tend to be faster, from 0.6 to 1 times Speed.
                var dir = Vector3.Normalize(new Vector3(h1 * 2 - 1, 0.6f + h2, h3 * 2 - 1));
                var speed = p.Speed * (0.6f + 0.4f * h2);
                var at = origin + dir * speed * age + new Vector3(0, -0.5f * p.Gravity * age * age, 0);
                var s = p.Size * (0.5f + 0.5f * fade);
                Raylib.DrawCube(at, s, s, s, color);
            }
        }
    }

    /// <summary>The outline of a body's meshes on the ground plane of the body, in its own space.</summary>
    private sealed class Footprint
    {
        /// <summary>
        /// Min and Max hold the body's own X and Z, with Z in the vector's Y. Bottom and Top are
        /// its own Y.
        /// </summary>
        public Vector2 Min;
        public Vector2 Max;
        public float Bottom;
        public float Top;
    }

    /// <summary>
    /// Measures a body the first time it is asked for and reuses the result, so parts hidden, shown
    /// or moved later do not change the outline while the entry stays.
    /// </summary>
    private Footprint FootprintOf(RigidBody body)
    {
        if (_footprints.TryGetValue(body, out var known)) return known;
        var measured = Measure(body);
        _footprints.Add(body, measured);
        return measured;
    }

    // Apart from the lookup above, so the walk's closure is made once per body, not on every frame's lookup.
    private static Footprint Measure(RigidBody body)
    {
        // Starts inside out, so the first corner sets every bound. A body without an active mesh
        // stays that way, which DrawShadows recognizes by Min.X > Max.X.
        var f = new Footprint { Min = new Vector2(float.MaxValue), Max = new Vector2(float.MinValue), Bottom = float.MaxValue, Top = float.MinValue };
        var root = body.Transform;
        body.SceneObject.Walk(o =>
        {
            var mr = o.GetComponent<MeshRenderer>();
            if (mr?.Mesh == null || !o.ActiveInHierarchy) return;
            var (min, max) = mr.Mesh.Bounds();
            for (var i = 0; i < 8; i++)
            {
                // The three bits of i choose min or max for each axis: i = 5 takes max X, min Y
                // and max Z. All eight corners are needed because a part may be turned relative to
                // its body.
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var local = root.InverseTransformPoint(o.Transform.TransformPoint(corner));
                f.Min = Vector2.Min(f.Min, new Vector2(local.X, local.Z));
                f.Max = Vector2.Max(f.Max, new Vector2(local.X, local.Z));
                f.Bottom = MathF.Min(f.Bottom, local.Y);
                f.Top = MathF.Max(f.Top, local.Y);
            }
        });
        return f;
    }

    /// <summary>
    /// A soft dark patch on the ground under each body (buses, cars): the cheap shadow a software renderer
    /// can afford, from a ray cast straight down.
    /// </summary>
    private void DrawShadows(in Frustum frustum, Vector3 eye, float far, Vector3 sun)
    {
        if (_bodies.Count == 0) return;
        // Shadows lean away from the sun by half the body's height.
        var lean = sun.Y < -0.2f ? new Vector3(sun.X, 0, sun.Z) / -sun.Y : Vector3.Zero;
        var tex = Textures.For(_shadow);
        var any = false;
        foreach (var body in _bodies)
        {
            var f = FootprintOf(body);
            if (f.Min.X > f.Max.X) continue;
            var t = body.Transform;
            // The ray starts half a unit above the body's position, and the fade takes that half
            // back out.
            var origin = t.Position + new Vector3(0, 0.5f, 0);
            if (!Visible(frustum, eye, t.Position, (f.Max - f.Min).Length(), far)) continue;
            if (!_engine.Physics.Raycast(origin, -Vector3.UnitY, 30f, out var hit, body)) continue;
            var height = origin.Y - hit.Point.Y;
            // The bracket is the gap between the body's lowest point and the ground. A gap of 2
            // leaves 0.75 of the darkness, an alpha of 112, and at 8 the patch is gone.
            var fade = Math.Clamp(1 - (height - 0.5f + f.Bottom) / 8f, 0, 1);
            if (fade <= 0) continue;
            // Only the first patch really drawn changes the state. Depth writes are off so patches
            // do not hide what is drawn after them, and culling is off so the order of the corners
            // does not matter.
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            var right = t.Right with { Y = 0 };
            var fwd = Vector3.Cross(right, Vector3.UnitY);
            // A body rolled onto its side has no level right axis to take a heading from, and
            // normalizing it would fail.
            if (right.LengthSquared() < 1e-6f) continue;
            right = Vector3.Normalize(right);
            fwd = Vector3.Normalize(fwd);
            // Lifted slightly along the ground's normal so the patch does not flicker against the
            // surface.
            var centre = hit.Point + hit.Normal * 0.04f + lean * MathF.Max(0, f.Top - f.Bottom) * 0.5f;
            var pad = 0.6f;
            Vector3 P(float x, float z) => centre + right * x + fwd * -z;
            var cx = (f.Min.X + f.Max.X) / 2;
            var cz = (f.Min.Y + f.Max.Y) / 2;
            // The padding makes room for the texture's faded rim, which would otherwise lie under
            // the body.
            var hx = (f.Max.X - f.Min.X) / 2 + pad;
            var hz = (f.Max.Y - f.Min.Y) / 2 + pad;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(0x0007);
            Rlgl.Color4ub(0, 0, 0, (byte)(150 * fade));
            Rlgl.TexCoord2f(0, 0);
            // The corners share centre.Y, so the patch stays level even where the ground slopes.
            Rlgl.Vertex3f(P(cx - hx, cz - hz).X, centre.Y, P(cx - hx, cz - hz).Z);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(P(cx - hx, cz + hz).X, centre.Y, P(cx - hx, cz + hz).Z);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(P(cx + hx, cz + hz).X, centre.Y, P(cx + hx, cz + hz).Z);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(P(cx + hx, cz - hz).X, centre.Y, P(cx + hx, cz - hz).Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (!any) return;
        // The queued patches must go out before culling and depth writes return, or they would be
        // drawn with the wrong state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// White pixels with the shape in alpha alone, so the colour given when drawing decides the
    /// tint. The middle 55 percent of each axis is solid; squaring then softens the fall: halfway
    /// down, the pixel at x = 55 gets 0.59² * 255, so 88.
    /// </summary>
    private static Picture MakeShadow()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // A rounded rectangle that fades out towards its edge.
                var dx = MathF.Max(0, MathF.Abs((x + 0.5f) / size * 2 - 1) - 0.55f) / 0.45f;
                var dy = MathF.Max(0, MathF.Abs((y + 0.5f) / size * 2 - 1) - 0.55f) / 0.45f;
                var a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * 255);
            }
        return new Picture("shadow", size, size, px);
    }

    /// <summary>
    /// Turns an index into a repeatable number from 0 up to but not including 1. Callers rely on
    /// the open end: 3 + (int)(Hash(n) * 2) is 3 or 4, never 5. The multiplications are meant to
    /// overflow, hence unchecked, and 24 bits are kept because a float holds them exactly.
    /// </summary>
    private static float Hash(int n)
    {
        unchecked
        {
            var x = (uint)n * 747796405u + 2891336453u;
            x = ((x >> (int)((x >> 28) + 4)) ^ x) * 277803737u;
            x = (x >> 22) ^ x;
            return (x & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>
    /// Draws each picture either turned to the camera or flat in the world, fading it by NearFade
    /// according to its distance and longer side.
    /// </summary>
    private void DrawSprites(Camera3D cam3, in Frustum frustum, Vector3 eye, float far)
    {
        foreach (var s in _sprites)
        {
            if (s.Picture == null) continue;
            var pos = s.Transform.Position;
            if (!Visible(frustum, eye, pos, MathF.Max(s.Size.X, s.Size.Y), far)) continue;
            var fade = NearFade.Alpha(Vector3.Distance(eye, pos), MathF.Max(s.Size.X, s.Size.Y));
            if (fade <= 0) continue;
            var tint = s.Color.WithAlpha(s.Color.A * fade);
            var tex = Textures.For(s.Picture!);
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            if (s.Billboard)
            {
                Raylib.DrawBillboardPro(cam3, tex, src, pos, cam3.Up, s.Size, s.Size / 2, 0, GpuMeshes.ToColor(tint));
                continue;
            }
            // A flat picture in the world, facing along the object's forward axis (signs, decals).
            var right = s.Transform.Right * (s.Size.X / 2);
            var up = s.Transform.Up * (s.Size.Y / 2);
            var c = GpuMeshes.ToColor(tint);
            // Culling is switched off so the picture shows from both sides. The flushes before and
            // after keep that change to this one quad.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(0x0007);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(pos - right + up, 0, 0);
            Corner(pos - right - up, 0, 1);
            Corner(pos + right - up, 1, 1);
            Corner(pos + right + up, 1, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// The texture coordinate comes first because rlgl attaches the latest one to the next vertex.
    /// </summary>
    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Streaks of rain falling in a box that travels with the camera.</summary>
    private void DrawRain(QualitySettings quality, Vector3 eye)
    {
        const float box = 36f;
        // 450, 675 or 900 streaks at the low, medium and high levels.
        var count = (int)(900 * quality.ParticleShare);
        var t = (float)_engine.Clock.GameTime;
        var color = new Color(200, 210, 225, 150);
        // Only gives the streaks their slant; the drops themselves move straight down, 9 units a
        // second, and so cross the box in 4 seconds.
        var fall = new Vector3(0.6f, -9f, 0.3f);
        var streak = Vector3.Normalize(fall) * 0.7f;
        for (var i = 0; i < count; i++)
        {
            var x = Hash(i * 5) * box;
            var z = Hash(i * 5 + 1) * box;
            var phase = Hash(i * 5 + 2);
            // Each drop falls through the box and starts again at the top, placed around the camera.
            var y = box - ((t * 9f / box + phase) % 1f) * box;
            // Wrapping keeps a drop at one place in the world while the camera moves: with x = 10,
            // an eye at 100 gives 18 and one at 101 gives 17, and both put the drop at 100. Drops
            // left behind come back on the far side. Height is not wrapped, so it follows the eye.
            var p = new Vector3(Wrap(x - eye.X, box), y, Wrap(z - eye.Z, box));
            var at = new Vector3(eye.X + p.X - box / 2, eye.Y + p.Y - box / 2, eye.Z + p.Z - box / 2);
            Raylib.DrawLine3D(at, at + streak, color);
        }
        DrawSplashes(quality, eye, t);
    }

    /// <summary>Drops landing round the camera: each a ring that spreads and fades on the ground, with a few
    /// droplets thrown up as it lands. Roofs are left out: nobody sees them there.</summary>
    private void DrawSplashes(QualitySettings quality, Vector3 eye, float t)
    {
        const float box = 24f, life = 0.45f, reach = 0.2f;
        var heights = _engine.Scenes.ActiveScene.Environment.Heights;
        var count = (int)(160 * quality.ParticleShare);
        for (var i = 0; i < count; i++)
        {
            // Each splash comes back at another place every cycle.
            var phase = t / life + Hash(i * 7 + 3);
            var cycle = MathF.Floor(phase);
            var age = phase - cycle;
            var x = eye.X - box / 2 + Wrap(Hash(i * 7 + (int)cycle * 131) * box - eye.X, box);
            var z = eye.Z - box / 2 + Wrap(Hash(i * 7 + 1 + (int)cycle * 131) * box - eye.Z, box);
            // Without a height map the ground is taken to be at 0.
            var ground = heights?.At(x, z) ?? 0f;
            if (ground > 0.3f) continue;
            var at = new Vector3(x, ground + 0.03f, z);
            var fade = (byte)(140 * (1 - age));
            var color = new Color((byte)215, (byte)222, (byte)235, fade);
            // The ring, drawn as a hexagon, grows from a radius of 0.04 to 0.24 while its alpha
            // falls from 140 to 0.
            var r = 0.04f + reach * age;
            var prev = at + new Vector3(r, 0, 0);
            for (var k = 1; k <= 6; k++)
            {
                var a = k * MathF.Tau / 6;
                var next = at + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                Raylib.DrawLine3D(prev, next, color);
                prev = next;
            }
            if (age > 0.35f) continue;
            // An arc that starts and ends at 0.02 and peaks at about 0.064 at age 0.175. The check
            // above ends the droplets at 0.35, before the arc would dip below that.
            var up = 0.5f * age * (1 - age / 0.35f) + 0.02f;
            for (var k = 0; k < 3; k++)
            {
                var a = (k + Hash(i * 7 + 5)) * MathF.Tau / 3;
                var tip = at + new Vector3(MathF.Cos(a) * r * 0.8f, up, MathF.Sin(a) * r * 0.8f);
                Raylib.DrawLine3D(tip, tip + new Vector3(0, 0.05f, 0), color);
            }
        }
    }

    /// <summary>
    /// The remainder in C# keeps the sign of v, so size is added and the remainder taken again: -5
    /// in a box of 36 gives 31. The size must not be zero.
    /// </summary>
    private static float Wrap(float v, float size) => ((v % size) + size) % size;
}
