using Kerbside.Game.Levels;

namespace Kerbside.Content.World;

public sealed class ZoneLayout
{
    public string Tag = "";
    public string Place = "";
    /// <summary>Passenger tag letters waiting at a stop ("XYZA").</summary>
    public string Passengers = "";
    public int Drops;
    public bool StartsInactive;
    public bool BrokenBus;
    public bool Crashed;
}

public sealed class TrafficRoute
{
    /// <summary>
    /// Car2 is one of the two tags RouteGuide collects as traffic for its maps.
    /// </summary>
    public string Tag = "Car2";
    public string Kind = "car";
    public float Speed = 8;
    public int Count = 1;
    public List<Cell> Route = new();
}

public sealed class ConvoyRoute
{
    public float Speed = 6;
    public List<Cell> Route = new();
    public string Finish = "";
}

public sealed class CoinTrail
{
    public int Count;
    public List<Cell> Route = new();
}

public sealed class LevelLayout
{
    public int Index;
    public List<ZoneLayout> Zones = new();
    /// <summary>
    /// Null unless set, like Convoy and Police; the lists start empty and can be walked without a
    /// check.
    /// </summary>
    public CoinTrail? Coins;
    public ConvoyRoute? Convoy;
    public List<Cell> Signals = new();
    public string? Police;

    /// <summary>When in the day the level is played ("time" in levels.json; noon if not given).</summary>
    public DayTime Time = DayTime.Noon;
}

public sealed class ArrowPlacement
{
    public Arrow Name;
    /// <summary>Hovers over this place pointing down, or stands at it pointing towards <see cref="Toward"/>.</summary>
    public string Place = "";
    public string? Toward;
}

public sealed class CameraPlacement
{
    public IntroCamera Name;
    public string Place = "";
}
