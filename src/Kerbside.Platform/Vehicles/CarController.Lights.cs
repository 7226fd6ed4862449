using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Vehicles;

/// <summary>Lamps that light and blink on the bus model, and the sounds that go with driving.</summary>
public sealed partial class CarController
{
    /// <summary>Lamp meshes the bus builder hands over; each list may stay empty.</summary>
    public List<MeshRenderer> HeadLamps = new();
    public List<MeshRenderer> HighBeamLamps = new();
    public List<MeshRenderer> BrakeLamps = new();
    public List<MeshRenderer> ReverseLamps = new();
    public List<MeshRenderer> LeftIndicatorLamps = new();
    public List<MeshRenderer> RightIndicatorLamps = new();

    /// <summary>Objects shown with the low beam (light cones on the road), optional.</summary>
    public List<SceneObject> HeadlightBeams = new();

    public Rgba HeadLampOn = new(1f, 0.97f, 0.85f);
    public Rgba HeadLampOff = new(0.55f, 0.55f, 0.52f);
    public Rgba BrakeLampOn = new(1f, 0.1f, 0.08f);
    public Rgba BrakeLampOff = new(0.4f, 0.06f, 0.05f);
    public Rgba ReverseLampOn = new(1f, 1f, 1f);
    public Rgba ReverseLampOff = new(0.5f, 0.5f, 0.5f);
    public Rgba IndicatorOn = new(1f, 0.62f, 0.05f);
    public Rgba IndicatorOff = new(0.45f, 0.28f, 0.05f);

    /// <summary>Indicator and hazard blink rate in Hz.</summary>
    public float BlinkRate = 1.5f;

    /// <summary>Optional sounds: the engine loop (its pitch follows the revs), the horn, the indicator tick, the starter.</summary>
    public SoundSource? EngineSound;
    public SoundSource? HornSound;
    public SoundSource? IndicatorSound;
    public SoundSource? StartSound;

    /// <summary>Wheel meshes in the order front left, front right, rear left, rear right; they follow the suspension.</summary>
    public List<Transform> WheelVisuals = new();

    /// <summary>Pitch of the engine loop at the governor; 1 is idle, the pitch the loop was made at.</summary>
    public float EngineSoundTopPitch = 2f;

    /// <summary>Semitones a second the engine loop's pitch may move while running (three times that winding down).</summary>
    public float EnginePitchSlew = 9f;

    /// <summary>Most the engine loop's pitch moves in one frame, in semitones, however long the frame.</summary>
    public const float MaxEnginePitchStep = 0.9f;

    private float _engineSemitones, _engineLevel, _engineTone, _windDown;

    /// <summary>Seconds a horn press sounds.</summary>
    public float HornPressTime = 0.5f;

    private double _hornUntil;
    private bool _blinkWasOn;
    private bool _hornWasOn;
    private Vector3[]? _wheelVisualHome;

    /// <summary>Whether the blinking lamps are lit in this frame (both sides for the hazard).</summary>
    public bool BlinkPhaseOn => (Time.GameTime * BlinkRate) % 1.0 < 0.5;

    public bool LeftLampLit => (LeftIndicator || Hazard) && BlinkPhaseOn;
    public bool RightLampLit => (RightIndicator || Hazard) && BlinkPhaseOn;

    /// <summary>Sounds the horn for a short press.</summary>
    public void Honk()
    {
        Horn = true;
        _hornUntil = Time.GameTime + HornPressTime;
    }

    private static void SetLamps(List<MeshRenderer> lamps, bool on, Rgba onTint, Rgba offTint)
    {
        for (var i = 0; i < lamps.Count; i++)
        {
            var l = lamps[i];
            if (l == null) continue;
            l.Emissive = on;
            l.Tint = on ? onTint : offTint;
        }
    }

    private void UpdateLamps()
    {
        SetLamps(HeadLamps, LowBeam || HighBeam, HeadLampOn, HeadLampOff);
        SetLamps(HighBeamLamps, HighBeam, HeadLampOn, HeadLampOff);
        SetLamps(BrakeLamps, IsBraking || Handbrake, BrakeLampOn, BrakeLampOff);
        SetLamps(ReverseLamps, IsReversing, ReverseLampOn, ReverseLampOff);
        SetLamps(LeftIndicatorLamps, LeftLampLit, IndicatorOn, IndicatorOff);
        SetLamps(RightIndicatorLamps, RightLampLit, IndicatorOn, IndicatorOff);
        foreach (var beam in HeadlightBeams)
            beam?.SetActive(LowBeam || HighBeam);
    }

    private void UpdateSounds()
    {
        if (_hornUntil > 0 && Time.GameTime >= _hornUntil)
        {
            _hornUntil = 0;
            Horn = false;
        }
        if (HornSound != null && Horn != _hornWasOn)
        {
            if (Horn)
            {
                HornSound.Loop = true;
                HornSound.Play();
            }
            else
            {
                HornSound.Stop();
            }
        }
        _hornWasOn = Horn;

        var blinking = LeftIndicator || RightIndicator || Hazard;
        var lit = blinking && BlinkPhaseOn;
        if (lit && !_blinkWasOn) IndicatorSound?.PlayOneShot();
        _blinkWasOn = lit;

        UpdateEngineSound(Time.DeltaTime);
    }

    /// <summary>
    /// The engine loop follows the revs, the load and the key: its pitch glides toward the revs (1 at idle, as
    /// the loop was made), it grows louder and brighter under load, and when the engine stops it winds down with
    /// the revs instead of cutting off.
    /// </summary>
    private void UpdateEngineSound(float dt)
    {
        var s = EngineSound;
        if (s == null) return;
        // A running engine never turns under idle (its revs are worked out in the next physics step).
        var rpm = EngineRunning ? MathF.Max(EngineRpm, IdleRpm) : EngineRpm;
        var revs = Math.Clamp((rpm - IdleRpm) / MathF.Max(1f, GovernorRpm - IdleRpm), 0f, 1f);
        var pitch = rpm >= IdleRpm ? 1f + (EngineSoundTopPitch - 1f) * revs : MathF.Max(0.3f, rpm / IdleRpm);
        float level, tone;
        if (EngineRunning)
        {
            _windDown = 0;
            level = 0.5f + 0.3f * EngineLoad + 0.2f * revs;
            tone = 0.35f + 0.45f * EngineLoad + 0.2f * revs;
        }
        else
        {
            // Winding down with the revs; and within a couple of seconds whatever the revs do.
            _windDown += dt;
            var turning = Math.Clamp(rpm / IdleRpm, 0f, 1f) * Math.Clamp(1f - _windDown / 2f, 0f, 1f);
            level = 0.5f * turning * turning;
            tone = 0.3f;
        }

        if (!s.IsPlaying)
        {
            if (!EngineRunning) return;
            // A fresh start sets off at the engine's own revs.
            _windDown = 0;
            _engineSemitones = 12f * MathF.Log2(pitch);
            _engineLevel = level;
            _engineTone = tone;
            s.Loop = true;
            s.Play();
        }
        else if (!EngineRunning && _engineLevel < 0.01f && level < 0.01f)
        {
            s.Stop();
            return;
        }

        // Eased toward the targets, and never more than a small step of pitch in one frame, so a gear change or
        // a stab of the gas is a glide.
        var target = 12f * MathF.Log2(pitch);
        var slew = (EngineRunning ? EnginePitchSlew : 3 * EnginePitchSlew) * dt;
        var most = MathF.Min(slew, MaxEnginePitchStep);
        _engineSemitones += Math.Clamp(target - _engineSemitones, -most, most);
        _engineLevel += (level - _engineLevel) * (1f - MathF.Exp(-dt / 0.1f));
        _engineTone += (tone - _engineTone) * (1f - MathF.Exp(-dt / 0.15f));
        s.Pitch = MathF.Pow(2f, _engineSemitones / 12f);
        s.Level = _engineLevel;
        s.Tone = _engineTone;
    }

    private void UpdateWheelVisuals()
    {
        if (WheelVisuals.Count == 0) return;
        if (_wheelVisualHome == null || _wheelVisualHome.Length != WheelVisuals.Count)
        {
            _wheelVisualHome = new Vector3[WheelVisuals.Count];
            for (var i = 0; i < WheelVisuals.Count; i++) _wheelVisualHome[i] = WheelVisuals[i]?.LocalPosition ?? Vector3.Zero;
        }
        var restCompression = 0.45f * SuspensionTravel;
        for (var i = 0; i < WheelVisuals.Count && i < WheelCount; i++)
        {
            var t = WheelVisuals[i];
            if (t == null) continue;
            ref var w = ref _wheels[i];
            // Up from the rest pose when the spring is in, down to full droop in the air.
            var lift = w.Grounded ? w.Compression - restCompression : -restCompression;
            var home = _wheelVisualHome[i];
            t.LocalPosition = home + new Vector3(0, lift, 0);
            var steer = w.Front ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -WheelAngle(i) * Maths.Deg2Rad) : Quaternion.Identity;
            t.LocalRotation = steer * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -w.Spin);
        }
    }
}
