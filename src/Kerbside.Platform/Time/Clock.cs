namespace Kerbside.Platform.Time;

/// <summary>The host's clock. Values are fixed for the length of a frame.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 0.1f;

    private readonly HashSet<object> _holds = new();
    private float _timeScale = 1f;

    /// <summary>Game time of this frame: real frame time capped at 0.1 s, times the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real time of this frame, uncapped and unscaled.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>0 pauses game time, physics and game-time waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0 ? value : 0; // negative and NaN both pause
    }

    /// <summary>
    /// True while something holds game time still (a full-screen ad). Unlike a time scale of 0 it leaves
    /// <see cref="TimeScale"/> alone, so the game's own pause and resume are not disturbed.
    /// </summary>
    public bool IsHeld => _holds.Count > 0;

    /// <summary>Stops game time from the next frame until every holder has let go.</summary>
    public void Hold(object holder) => _holds.Add(holder);

    public void Release(object holder) => _holds.Remove(holder);

    /// <summary>Game time since the host started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real time since the host started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time since the current scene was loaded.</summary>
    public double SceneTime => GameTime - SceneStartGameTime;

    internal double SceneStartGameTime { get; set; }

    public long FrameCount { get; private set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Game time not yet consumed by physics steps.</summary>
    public double PhysicsDebt { get; internal set; }

    internal void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        FrameCount++;
        RealDeltaTime = (float)realSeconds;
        RealTime += realSeconds;
        var capped = Math.Min(realSeconds, MaxFrameTime);
        var scale = IsHeld ? 0f : _timeScale;
        DeltaTime = (float)(capped * scale);
        GameTime += capped * scale;
        PhysicsDebt += capped * scale;
    }
}
