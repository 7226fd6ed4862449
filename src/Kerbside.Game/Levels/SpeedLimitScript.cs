namespace Kerbside.Game.Levels;

/// <summary>The lowest speed zone: its camera zones are speed cameras.</summary>
public sealed class SpeedLimitScript : LevelScript
{
    public override bool SpeedCamera => true;
}
