namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Moves the render scale to hold a frame budget: down when frames run slow, back up to the chosen scale when
/// they run fast. It judges the median of a short run of frames, so one hitch (a level loading, a save) moves
/// nothing, and it steps back up slowly so the picture does not pump.
/// </summary>
public sealed class DynamicResolution
{
    /// <summary>Frames judged at a time: a quarter of a second at 60 frames a second.</summary>
    public const int Window = 15;

    /// <summary>The smallest scale it goes to, whatever the frames cost.</summary>
    public const float MinScale = 0.5f;

    /// <summary>How far it climbs a window at a time.</summary>
    public const float StepUp = 0.02f;

    // The share of the budget it aims under, and stays under when it climbs.
    private const double Aim = 0.95;

    /// <summary>Windows with room to spare, just under the chosen scale, before the full picture is tried again
    /// after it proved too slow; doubled at each failed try, up to <see cref="LongestRetry"/>.</summary>
    public const int RetryWindows = 40;
    public const int LongestRetry = RetryWindows * 16;

    /// <summary>How close under the chosen scale it waits while the full picture is not to be tried yet.</summary>
    public const float BelowFull = 0.02f;

    private readonly double[] _recent = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private float _max = 1f;
    private int _retryAfter;
    private int _roomyWindows;

    /// <summary>Milliseconds a frame may take.</summary>
    public double BudgetMs { get; set; } = 1000.0 / 60;

    /// <summary>The scale to draw at, between <see cref="MinScale"/> and the chosen one.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// At the chosen scale the picture goes straight to the window, with no final pass: any smaller one pays for
    /// the pass on top. Leaving the full picture for being too slow is then a step to remember: it is tried again
    /// only after a stretch of frames with room to spare, and each time it fails the stretch doubles, so the scale
    /// does not pump between the two.
    /// </summary>
    public bool FullIsPassFree { get; set; }

    /// <summary>The player's scale: the most it goes up to. A new one is taken at once.</summary>
    public float MaxScale
    {
        get => _max;
        set
        {
            var max = Math.Clamp(value, MinScale, 1f);
            if (max == _max) return;
            _max = max;
            Reset();
        }
    }

    /// <summary>Starts again at the chosen scale (a new scene, the option turned on).</summary>
    public void Reset()
    {
        Scale = _max;
        _count = 0;
        _retryAfter = 0;
        _roomyWindows = 0;
    }

    /// <summary>Takes one frame's cost; true when the scale changed.</summary>
    public bool Frame(double ms)
    {
        if (double.IsNaN(ms) || ms < 0) return false;
        _recent[_count++] = ms;
        if (_count < Window) return false;
        _count = 0;
        Array.Copy(_recent, _sorted, Window);
        Array.Sort(_sorted);
        var median = _sorted[Window / 2];
        var before = Scale;
        if (median > BudgetMs)
        {
            // The fill grows with the pixels, the square of the scale: aim under the budget, by at most a big step.
            var aim = Scale * MathF.Sqrt((float)(BudgetMs * Aim / median));
            Scale = MathF.Max(MinScale, MathF.Max(aim, Scale - 0.1f));
            _roomyWindows = 0;
            if (FullIsPassFree && before >= _max) _retryAfter = _retryAfter == 0 ? RetryWindows : Math.Min(_retryAfter * 2, LongestRetry);
        }
        // A step up costs at most its share of the pixels, and less where part of the frame does not grow with
        // them (the game's own work, the final pass): it climbs only where even that would stay under the aim, so a
        // frame with a large fixed part is not left stuck far below what it could draw.
        else if (median * MathF.Pow((Scale + StepUp) / Scale, 2) < BudgetMs * Aim) Scale = MathF.Min(StepUpLimit(), Scale + StepUp);
        return Scale != before;
    }

    // Just under the chosen scale until the full picture, once too slow, has waited its turn to be tried again.
    private float StepUpLimit()
    {
        if (!FullIsPassFree || _retryAfter == 0) return _max;
        var below = MathF.Max(MinScale, _max - BelowFull);
        if (Scale < below) return below;
        if (++_roomyWindows < _retryAfter) return below;
        _roomyWindows = 0;
        return _max;
    }
}
