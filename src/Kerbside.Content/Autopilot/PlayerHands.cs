using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Autopilot;

/// <summary>One thing a player's hand did in a frame: a click on a button, or a control held or let go.</summary>
public readonly record struct HandAction(long Frame, bool IsClick, string Path, bool Held);

/// <summary>
/// What a player can do to the game, and nothing more: click a live button and hold or let go of a hold control.
/// Everything done is reported, so a session can be recorded and played again.
/// </summary>
public sealed class PlayerHands(Engine engine)
{
    public event Action<HandAction>? Acted;

    private long Frame => engine.Clock.FrameCount;

    /// <summary>Clicks the first live, interactable button bound to the operation (and its argument, if given).</summary>
    public bool Press(string operation, int? argument = null)
    {
        foreach (var (w, _, _) in engine.Ui.Widgets)
        {
            if (w is not Button b || !b.IsLive || !b.Interactable) continue;
            if (!b.Bindings.Any(x => x.Operation == operation && (argument == null || Equals(x.Argument, argument)))) continue;
            return Click(b);
        }
        return false;
    }

    public bool Click(Button button)
    {
        // Where it was when clicked: a click may move the button elsewhere.
        var path = button.SceneObject.Path;
        if (!button.Click()) return false;
        Report(new HandAction(Frame, true, path, false));
        return true;
    }

    public void Hold(HoldButton? control, bool held)
    {
        if (control == null || control.Forced == held) return;
        control.Forced = held;
        Report(new HandAction(Frame, false, control.SceneObject.Path, held));
    }

    private void Report(HandAction action)
    {
        Acted?.Invoke(action);
        HandWatch.Raise(engine, action);
    }

    /// <summary>Does again what was recorded: the same click or hold on the object at the same path.</summary>
    public bool Replay(HandAction action)
    {
        var o = Find(action.Path);
        if (action.IsClick) return o?.GetComponent<Button>() is { } b && b.Click();
        if (o?.GetComponent<HoldButton>() is not { } h) return false;
        h.Forced = action.Held;
        return true;
    }

    private SceneObject? Find(string path) => engine.Scenes.ActiveScene.Find(path) ?? engine.Scenes.KeptScene.Find(path);
}
