namespace Kerbside.Game.Missions;

/// <summary>The linear drag the missions give the bus: how hard the game holds it back at each kind of moment.</summary>
public static class BusDrag
{
    /// <summary>Holds the bus where it stands: at a stop, a checkpost, the terminal, the squad.</summary>
    public const float Halted = 10f;

    /// <summary>Free driving: the bus keeps its speed as the player drives it.</summary>
    public const float Free = 0.01f;

    /// <summary>Brings it to rest over some metres after the last coin.</summary>
    public const float CoinsDone = 3f;

    /// <summary>Slows it for a photo or a tourist view without stopping it dead.</summary>
    public const float Sightseeing = 3.5f;

    /// <summary>Caught by the speed camera: a firm stop.</summary>
    public const float Caught = 6f;

    /// <summary>Ran a red signal: a harder stop still.</summary>
    public const float RedSignal = 8f;

    /// <summary>The brakes gave way: it rolls on nearly unchecked.</summary>
    public const float BrakesGone = 0.5f;
}
