namespace Kerbside.Game.Levels;

/// <summary>What the scene's countdown does in a level.</summary>
public enum CountdownEnd
{
    /// <summary>It runs past zero silently, if the level lets it run at all.</summary>
    RunsOn,
    /// <summary>Zero fails the level and hides the counter.</summary>
    FailsLevel,
    /// <summary>Zero starts it again from its first value: the traffic signal's cycle.</summary>
    Restarts,
}

/// <summary>The level's countdown: where it starts, whether it runs from the level's start, and what zero does.</summary>
public readonly record struct CountdownRule(float Seconds, bool RunsFromStart, CountdownEnd AtZero)
{
    /// <summary>Held at 20 s: only a level's own rules ever start it.</summary>
    public static CountdownRule Idle { get; } = new(20, false, CountdownEnd.RunsOn);
}

/// <summary>HUD elements only some levels show.</summary>
[Flags]
public enum HudExtras
{
    None = 0,
    /// <summary>The gold coin counter, once the objective is confirmed.</summary>
    CoinCounter = 1,
    /// <summary>The traffic signal's seconds under the minimap.</summary>
    SignalSeconds = 2,
}
