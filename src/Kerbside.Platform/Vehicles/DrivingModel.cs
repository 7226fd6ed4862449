namespace Kerbside.Platform.Vehicles;

/// <summary>
/// The number of the way buses move. A recording of a session only plays back the same under the same one, so
/// it goes up with every change to how a bus answers its controls, and replays carry it.
/// </summary>
public static class DrivingModel
{
    /// <summary>1: the first model, kept by replays that name none. 2: turning about the rear axle, sliding off walls, dragging on the pavement.</summary>
    public const int Current = 2;

    /// <summary>What a replay that names no model was recorded with.</summary>
    public const int Unnamed = 1;
}
