namespace Kerbside.Platform.App;

/// <summary>
/// Where faults caught in game code go: each is logged and kept, so one broken behaviour never ends the game.
/// Tests that want a fault to fail loudly set <see cref="Rethrow"/>.
/// </summary>
public sealed class ErrorSink(GameLog log)
{
    public List<string> Errors { get; } = new();

    public bool Rethrow { get; set; }

    public void Report(string where, Exception ex)
    {
        var line = $"Error in {where}: {ex.GetType().Name}: {ex.Message}";
        Errors.Add(line + Environment.NewLine + ex.StackTrace);
        log.Line(line);
        if (Rethrow) throw new InvalidOperationException(line, ex);
    }

    /// <summary>Calls a handler, reporting a fault instead of letting it end the game.</summary>
    public void Guard(string where, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (!Rethrow)
        {
            Report(where, ex);
        }
    }
}
