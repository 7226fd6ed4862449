namespace Kerbside.Platform.Audio;

/// <summary>
/// A look-ahead peak limiter: the signal is delayed by a couple of milliseconds while the gain it will need is
/// worked out, so a peak is turned down smoothly before it arrives instead of being clipped. The gain comes back
/// slowly once the peak has gone, so a loud moment does not pump. A stereo pair shares one gain, taken from the
/// louder channel, so a loud sound on one side does not pull the picture across.
/// </summary>
public sealed class Limiter
{
    private readonly float[] _delay;
    private readonly float[] _delayRight;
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
        _delayRight = new float[Lookahead + 1];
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
        var slot = Take(MathF.Abs(x));
        _delay[slot] = x;
        var delayed = _delay[(slot + 1) % _delay.Length];
        return Math.Clamp(delayed * Gain, -Ceiling, Ceiling);
    }

    /// <summary>A stereo pair in, the pair from <see cref="Lookahead"/> frames ago out, both turned down alike.</summary>
    public (float Left, float Right) Process(float left, float right)
    {
        if (!float.IsFinite(left)) left = 0;
        if (!float.IsFinite(right)) right = 0;
        var slot = Take(MathF.Max(MathF.Abs(left), MathF.Abs(right)));
        var next = (slot + 1) % _delay.Length;
        _delay[slot] = left;
        _delayRight[slot] = right;
        // Rounding in the running sum must never let a sample through over the ceiling.
        return (Math.Clamp(_delay[next] * Gain, -Ceiling, Ceiling), Math.Clamp(_delayRight[next] * Gain, -Ceiling, Ceiling));
    }

    /// <summary>Works out the gain for the sample leaving now from one more sample's size; gives the delay slot to fill.</summary>
    private int Take(float abs)
    {
        var size = _delay.Length;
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
        Gain = MathF.Min(1f, (float)(_boxSum / _box.Length));
        var slot = (int)(_n % size);
        _n++;
        return slot;
    }
}
