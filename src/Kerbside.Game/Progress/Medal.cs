namespace Kerbside.Game.Progress;

/// <summary>What a completed run earned. The numbers are what saved games hold: 0 means no medal yet.</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}

public static class MedalNames
{
    /// <summary>"gold", "silver", "bronze", or "no" for none: as the autoplay line and the panels name it.</summary>
    public static string Word(this Medal medal) => medal switch
    {
        Medal.Gold => "gold",
        Medal.Silver => "silver",
        Medal.Bronze => "bronze",
        _ => "no",
    };
}
