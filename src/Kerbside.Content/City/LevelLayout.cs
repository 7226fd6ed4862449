using Kerbside.Game.Levels;
using Kerbside.Game.Progress;

namespace Kerbside.Content.City;

public sealed class ZoneLayout
{
    public string Tag { get; set; } = "";
    public string Place { get; set; } = "";
    /// <summary>Passenger tag letters waiting at a stop ("XYZA").</summary>
    public string Passengers { get; set; } = "";
    public int Drops { get; set; }
    public bool StartsInactive { get; set; }
    public bool BrokenBus { get; set; }
    public bool Crashed { get; set; }
}

public sealed class TrafficRoute
{
    public string Tag { get; set; } = "Car2";
    public string Kind { get; set; } = "car";
    public float Speed { get; set; } = 8;
    public int Count { get; set; } = 1;
    public List<Cell> Route { get; set; } = new();
}

public sealed class ConvoyRoute
{
    public float Speed { get; set; } = 6;
    public List<Cell> Route { get; set; } = new();
    public string Finish { get; set; } = "";
}

public sealed class CoinTrail
{
    public int Count { get; set; }
    public List<Cell> Route { get; set; } = new();
}

public sealed class LevelLayout
{
    public int Index { get; set; }
    public List<ZoneLayout> Zones { get; set; } = new();
    public CoinTrail? Coins { get; set; }
    public ConvoyRoute? Convoy { get; set; }
    public List<Cell> Signals { get; set; } = new();
    public string? Police { get; set; }

    /// <summary>The level's silver and gold marks ("marks" in levels.json), or null to keep the catalogue's.</summary>
    public LevelMarks? Marks { get; set; }

    /// <summary>When in the day the level is played ("time" in levels.json; noon if not given).</summary>
    public DayTime Time { get; set; } = DayTime.Noon;
}

public sealed class ArrowPlacement
{
    public Arrow Name { get; set; }
    /// <summary>Hovers over this place pointing down, or stands at it pointing towards <see cref="Toward"/>.</summary>
    public string Place { get; set; } = "";
    public string? Toward { get; set; }
}

public sealed class CameraPlacement
{
    public IntroCamera Name { get; set; }
    public string Place { get; set; } = "";
}
