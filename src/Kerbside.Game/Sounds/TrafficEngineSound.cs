using Kerbside.Platform.Audio;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Sounds;

/// <summary>
/// A traffic car's engine, heard from where the car is: its pitch and level rise with the car's speed, and it is
/// silent (no voice mixed) while the car is too far off to be heard.
/// </summary>
public sealed class TrafficEngineSound : Behaviour
{
    public SoundSource Sound { get; set; } = null!;
    public AudioListener? Listener { get; set; }

    /// <summary>Heard within this distance (m); it falls silent a little beyond it.</summary>
    public float Audible { get; set; } = 70f;

    /// <summary>A car's own note, so a line of them does not drone in unison.</summary>
    public float Note { get; set; } = 1f;

    private System.Numerics.Vector3 _last;
    private bool _placed;
    private float _speed;

    protected override void OnEnabled() => _placed = false;

    protected override void OnFrame()
    {
        var at = Transform.Position;
        var dt = Time.DeltaTime;
        if (_placed && dt > 0)
        {
            var speed = System.Numerics.Vector3.Distance(at, _last) / dt;
            // A car does not leap: a jump (back to the start of its path) is not speed.
            if (speed < 40f) _speed += (speed - _speed) * MathF.Min(1f, dt * 4f);
        }
        _last = at;
        _placed = true;

        Sound.Pitch = Note * Math.Clamp(0.85f + _speed / 14f, 0.85f, 2.2f);
        Sound.Level = 0.45f + 0.55f * MathF.Min(1f, _speed / 12f);
        var ear = Listener?.Ear ?? Listener?.Transform;
        if (ear == null) return;
        var distance = System.Numerics.Vector3.Distance(at, ear.Position);
        if (distance < Audible && !Sound.IsPlaying) Sound.Play();
        else if (distance > Audible * 1.2f && Sound.IsPlaying) Sound.Stop();
    }
}
