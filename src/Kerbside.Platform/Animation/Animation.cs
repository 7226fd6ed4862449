/*
 * Samples keyframes over time and writes the results onto scene objects. A Track holds the keys of
 * one property, an AnimationClip groups tracks and applies them to a root object at a given time,
 * and ClipPlayer and Animator advance a time every frame and hand it to the clip. FloatCurve is a
 * separate single-value curve with its own looping. Keys are kept sorted as they are added, and
 * both the sampling and the length calculations depend on that order.
 */
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Animation;

/// <summary>A float value over time from keyframes, linear between them, held before the first and after the last.</summary>
public sealed class FloatCurve
{
    private readonly List<(float Time, float Value)> _keys = new();

    public FloatCurve() { }

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        foreach (var k in keys) Add(k.Time, k.Value);
    }

    public bool Loop { get; set; }

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    /// <summary>
    /// Inserts before the first later key, so keys may be added in any order, and one with an equal
    /// time goes after those already there. Returns the curve for chaining.
    /// </summary>
    public FloatCurve Add(float time, float value)
    {
        var i = _keys.FindIndex(k => k.Time > time);
        if (i < 0) _keys.Add((time, value));
        else _keys.Insert(i, (time, value));
        return this;
    }

    public float Length => _keys.Count == 0 ? 0 : _keys[^1].Time;

    public static FloatCurve Constant(float value) => new((0f, value));

    /// <summary>
    /// Finds the first key at or after the time and blends from the key before it. An empty curve
    /// gives 0.
    /// </summary>
    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0f;
        // Wraps the time into the curve. With length 2, a time of 5 becomes 1, and -0.5 stays
        // negative under % and becomes 1.5. At exactly 2 it wraps to 0. The length check avoids a
        // remainder by zero, which would give NaN.
        if (Loop && Length > 0)
        {
            time %= Length;
            if (time < 0) time += Length;
        }
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (var i = 1; i < _keys.Count; i++)
        {
            var (t1, v1) = _keys[i];
            if (time > t1) continue;
            var (t0, v0) = _keys[i - 1];
            // Two keys at one time make a step, and the check keeps them from dividing by zero.
            // Keys (0, 0), (1, 5), (1, 9), (2, 9) give 5 at time 1 and 9 just after it.
            return t1 <= t0 ? v1 : v0 + (v1 - v0) * ((time - t0) / (t1 - t0));
        }
        return _keys[^1].Value;
    }
}

public enum TrackProperty
{
    LocalPosition,
    LocalEuler,
    LocalScale,
    /// <summary>The UI position of a widget (x, y).</summary>
    AnchoredPosition,
    /// <summary>Active flag: value.X above 0.5 is active. Steps, never blends.</summary>
    Active,
    /// <summary>Tint of an image or colour of a text (x, y, z = r, g, b).</summary>
    Color,
}

/// <summary>Keyframes of one property of one object, addressed by a path of child names from the player's object.</summary>
public sealed class Track(string path, TrackProperty property)
{
    private readonly List<(float Time, Vector3 Value)> _keys = new();

    public string Path { get; } = path;
    public TrackProperty Property { get; } = property;
    public IReadOnlyList<(float Time, Vector3 Value)> Keys => _keys;

    public Track Key(float time, Vector3 value)
    {
        var i = _keys.FindIndex(k => k.Time > time);
        if (i < 0) _keys.Add((time, value));
        else _keys.Insert(i, (time, value));
        return this;
    }

    /// <summary>
    /// Omitted components are zero, not unchanged. That suits Active, which reads only x, but a
    /// LocalScale key written as Key(0, 1) means a scale of (1, 0, 0).
    /// </summary>
    public Track Key(float time, float x, float y = 0, float z = 0) => Key(time, new Vector3(x, y, z));

    public float End => _keys.Count == 0 ? 0 : _keys[^1].Time;

    /// <summary>
    /// Samples like FloatCurve but does not loop; the players wrap the time themselves. A track
    /// with no keys gives zero, which Apply still writes to the target.
    /// </summary>
    public Vector3 Sample(float time)
    {
        if (_keys.Count == 0) return Vector3.Zero;
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (var i = 1; i < _keys.Count; i++)
        {
            var (t1, v1) = _keys[i];
            if (time > t1) continue;
            var (t0, v0) = _keys[i - 1];
            // Active holds the earlier value until the next key is reached. With 1 at time 0 and 0
            // at time 2, it is still 1 at 1.9 and becomes 0 at 2.
            if (Property == TrackProperty.Active || t1 <= t0) return time >= t1 ? v1 : v0;
            return Vector3.Lerp(v0, v1, (time - t0) / (t1 - t0));
        }
        return _keys[^1].Value;
    }
}

/// <summary>A named animation: tracks over a length of seconds.</summary>
public sealed class AnimationClip(string name)
{
    public string Name { get; } = name;
    public List<Track> Tracks { get; } = new();
    public bool Loop { get; set; }
    /// <summary>
    /// Length set by hand, or null to derive it from the tracks.
    /// </summary>
    private float? _length;

    public float Length
    {
        get
        {
            // A set length wins, even zero. Otherwise the latest track end is worked out on every
            // read, so tracks and keys added later count.
            if (_length is { } set) return set;
            var end = 0f;
            for (var i = 0; i < Tracks.Count; i++) end = MathF.Max(end, Tracks[i].End);
            return end;
        }
        set => _length = value;
    }

    public Track Track(string path, TrackProperty property)
    {
        var t = new Track(path, property);
        Tracks.Add(t);
        return t;
    }

    /// <summary>
    /// Runs the tracks in list order, so a later one wins where two write the same property of the
    /// same object.
    /// </summary>
    internal void Apply(SceneObject root, float time)
    {
        for (var i = 0; i < Tracks.Count; i++)
        {
            var track = Tracks[i];
            // Looked up on every call, so children that appear later are picked up. A path that
            // finds nothing skips its track only.
            var target = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (target == null) continue;
            var v = track.Sample(time);
            switch (track.Property)
            {
                case TrackProperty.LocalPosition: target.Transform.LocalPosition = v; break;
                case TrackProperty.LocalEuler: target.Transform.LocalRotation = Maths.Euler(v); break;
                case TrackProperty.LocalScale: target.Transform.LocalScale = v; break;
                case TrackProperty.AnchoredPosition:
                    if (target.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case TrackProperty.Active: target.SetActive(v.X > 0.5f); break;
                case TrackProperty.Color:
                    // Only red, green and blue are animated; the widget keeps its own alpha. An
                    // object with both an image and a text has just the image tinted.
                    if (target.GetComponent<Image>() is { } img) img.Color = new Rgba(v.X, v.Y, v.Z, img.Color.A);
                    else if (target.GetComponent<Text>() is { } txt) txt.Color = new Rgba(v.X, v.Y, v.Z, txt.Color.A);
                    break;
            }
        }
    }
}

/// <summary>Plays one of its named clips from the start, in game time.</summary>
public sealed class ClipPlayer : Behaviour
{
    public List<AnimationClip> Clips = new();

    public AnimationClip? Current { get; private set; }
    public float ClipTime { get; private set; }
    public string? LastPlayed { get; private set; }
    public int PlayCount { get; private set; }

    public bool Has(string name) => Clips.Any(c => c.Name == name);

    /// <summary>Plays the clip from its start; an unknown name is logged and changes nothing.</summary>
    public void Play(string name)
    {
        var clip = Clips.Find(c => c.Name == name);
        if (clip == null)
        {
            Log($"No clip '{name}' on '{SceneObject.Path}'.");
            return;
        }
        Current = clip;
        ClipTime = 0;
        LastPlayed = name;
        PlayCount++;
        // Shows the first pose at once instead of waiting for the next frame.
        clip.Apply(SceneObject, 0);
    }

    /// <summary>
    /// A looping clip counts as playing for as long as it is current. Others stop counting once
    /// their length is reached, though Current stays set.
    /// </summary>
    public bool IsPlaying => Current != null && (Current.Loop || ClipTime < Current.Length);

    protected internal override void OnFrame()
    {
        if (Current == null) return;
        ClipTime += Time.DeltaTime;
        // ClipTime itself runs on without wrapping. At 4.5 in a clip of length 2, a loop samples
        // 0.5 and a single run stays at 2. The final pose is written again every frame, so it
        // overrides other changes to the same properties.
        var t = Current.Loop && Current.Length > 0 ? ClipTime % Current.Length : Math.Min(ClipTime, Current.Length);
        Current.Apply(SceneObject, t);
    }
}

/// <summary>Named states, each a clip; playing a state restarts it. Disabled, it freezes where it is.</summary>
public sealed class Animator : Behaviour
{
    public Dictionary<string, AnimationClip> States = new();
    public string? DefaultState;
    /// <summary>
    /// Multiplies the frame time: at 2 a state runs twice as fast, and at 0 it stands still.
    /// </summary>
    public float Speed = 1f;

    public string? CurrentState { get; private set; }
    public float StateTime { get; private set; }

    /// <summary>Every state played, in order (tests read it).</summary>
    public List<string> History { get; } = new();

    public bool HasState(string name) => States.ContainsKey(name);

    /// <summary>Plays a state from its start (default layer, normalised time 0).</summary>
    public void Play(string state)
    {
        if (!States.TryGetValue(state, out var clip))
        {
            Log($"No state '{state}' on the animator of '{SceneObject.Path}'.");
            return;
        }
        CurrentState = state;
        StateTime = 0;
        History.Add(state);
        clip.Apply(SceneObject, 0);
    }

    protected internal override void OnStart()
    {
        // A state played before the start is kept; the default only fills the gap.
        if (CurrentState == null && DefaultState != null) Play(DefaultState);
    }

    protected internal override void OnFrame()
    {
        if (CurrentState == null) return;
        // Looked up by name every frame, so the current state must stay in States or this throws.
        // Replacing its clip there takes effect on the next frame.
        var clip = States[CurrentState];
        StateTime += Time.DeltaTime * Speed;
        var t = clip.Loop && clip.Length > 0 ? StateTime % clip.Length : Math.Min(StateTime, clip.Length);
        clip.Apply(SceneObject, t);
    }
}
