using Kerbside.Game.Gameplay;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Scenes;

// The countdown the timed levels run.
public static partial class GamePlayScene
{
    private static void BuildCountdown(Engine engine, PlaySession session)
    {
        var o = new SceneObject(engine, "Countdown");
        // The escort starts it held and switches it on itself; the signals run it from the start.
        var rule = session.Level.Countdown;
        session.Countdown = o.AddComponent<LevelCountdown>(t =>
        {
            t.SecondsLeft = rule.Seconds;
            t.Enabled = rule.RunsFromStart;
        });
        session.Controller.CountdownObject = o;
    }
}
