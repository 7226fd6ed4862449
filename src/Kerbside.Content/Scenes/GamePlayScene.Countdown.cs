using Kerbside.Game.Gameplay;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Countdown = Kerbside.Game.Gameplay.Timer;

namespace Kerbside.Content.Scenes;

// The countdown the timed levels run.
public static partial class GamePlayScene
{
    private static void BuildCountdown(Engine engine, PlaySession session, int level)
    {
        var o = new SceneObject(engine, "Countdown");
        // Level 12 starts held (the escort switches it on); level 13 runs from the start; elsewhere it stays off.
        session.Countdown = o.AddComponent<Countdown>(t =>
        {
            t.timr = level == 13 ? 15 : 20;
            t.Enabled = level == 13;
        });
        session.Controller.timer = o;
    }
}
