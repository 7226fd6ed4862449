using Kerbside.Content.Autopilot;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Scenes;

// The level's own tape, kept as its best run when it is the fastest, and the ghost of the best run so far.
public static partial class GamePlayScene
{
    private static void AddBestRun(Engine engine)
    {
        var keeperObject = new SceneObject(engine, "BestRun");
        var keeper = keeperObject.AddComponent<BestRunKeeper>();
        var look = new SceneObject(engine, "Ghost");
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Translucent = true;
            r.Tint = GhostBus.Tint;
        });
        look.SetActive(false);
        keeperObject.AddComponent<GhostBus>(g =>
        {
            g.Keeper = keeper;
            g.Look = look;
        });
    }
}
