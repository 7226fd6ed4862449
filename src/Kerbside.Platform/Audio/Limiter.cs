namespace Kerbside.Platform.Audio;

/// <summary>
/// A look-ahead peak limiter: the signal is delayed by a couple of milliseconds while the gain it will need is
/// worked out, so a peak is turned down smoothly before it arrives instead of being clipped. The gain comes back
/// slowly once the peak has gone, so a loud moment does not pump.
/// </summary>
public sealed class Limiter
{
    private readonly float[] _delay;
    private readonly float[] _needed;
    private readonly long[] _order;
    private readonly float[] _box;
    private readonly float _release;
    private int _dequeHead, _dequeCount;
    private long _n;
    private float _held = 1f;
    private double _boxSum;
    private int _boxAt;

    public Limiter(int sampleRate, float lookaheadSeconds = 0.002f, float releaseSeconds = 0.12f)
    {
        Lookahead = Math.Max(1, (int)(lookaheadSeconds * sampleRate));
        _delay = new float[Lookahead + 1];
        _needed = new float[Lookahead + 1];
        _order = new long[Lookahead + 1];
        _box = new float[Lookahead];
        Array.Fill(_box, 1f);
        _boxSum = Lookahead;
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The output lags the input by this many samples.</summary>
    public int Lookahead { get; }

    /// <summary>Highest absolute sample let out; 0.89 is -1 dBFS.</summary>
    public float Ceiling { get; set; } = 0.89f;

    /// <summary>The gain applied to the sample just let out (1 when nothing is being held down).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Takes a sample in and gives the one from <see cref="Lookahead"/> samples ago, turned down as needed.</summary>
    public float Process(float x)
    {
        if (!float.IsFinite(x)) x = 0;
        var size = _delay.Length;
        var abs = MathF.Abs(x);
        var need = abs > Ceiling ? Ceiling / abs : 1f;

        // The least gain needed over the window that still holds the sample about to leave (a sliding minimum
        // over the last Lookahead + 1 samples, kept as a queue of sample numbers with rising needs).
        while (_dequeCount > 0 && _order[_dequeHead] < _n - Lookahead)
        {
            _dequeHead = (_dequeHead + 1) % size;
            _dequeCount--;
        }
        while (_dequeCount > 0 && _needed[_order[(_dequeHead + _dequeCount - 1) % size] % size] >= need) _dequeCount--;
        _needed[_n % size] = need;
        _order[(_dequeHead + _dequeCount) % size] = _n;
        _dequeCount++;
        var windowMin = _needed[_order[_dequeHead] % size];

        // Recover slowly, never above what the window needs; then smooth over the look-ahead so the gain ramps
        // down ahead of the peak. The average of values each at most the peak's need stays at most that need.
        _held = MathF.Min(windowMin, _held + (1f - _held) * _release);
        _boxSum += _held - _box[_boxAt];
        _box[_boxAt] = _held;
        _boxAt = (_boxAt + 1) % _box.Length;
        var gain = (float)(_boxSum / _box.Length);

        _delay[_n % size] = x;
        var delayed = _delay[(_n + 1) % size];
        _n++;

        Gain = MathF.Min(1f, gain);
        var y = delayed * Gain;
        // Rounding in the running sum must never let a sample through over the ceiling.
        return Math.Clamp(y, -Ceiling, Ceiling);
    }
}
