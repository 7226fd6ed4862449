namespace Kerbside.Content.Autopilot;

/// <summary>
/// How long a replay may play: its own end, but never far past its input. An edited end line could otherwise keep
/// a replay running for ever; a session a player recorded always has input within the hour.
/// </summary>
public static class ReplayLength
{
    /// <summary>An hour at 60 frames a second: the longest a taped session goes between two inputs, or after the last.</summary>
    public const long MaxIdleFrames = 216_000;

    /// <summary>
    /// The last frame to play: the end line, cut at an hour past the input (where the taped input has a longer
    /// gap, the input is taken to end there) and at the --frames the session was recorded with.
    /// </summary>
    public static long Playable(Replay replay, int? recordedFrames)
    {
        var reached = 0L;
        foreach (var frame in replay.Events.Select(e => e.Frame).Where(f => f > 0).Order())
        {
            if (frame - reached > MaxIdleFrames) break;
            reached = frame;
        }
        var bound = reached + MaxIdleFrames;
        if (recordedFrames is { } frames) bound = Math.Min(bound, frames);
        return Math.Min(replay.Frames, bound);
    }
}
