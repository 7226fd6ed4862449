using Kerbside.Content.Scenes;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Missions;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Tests.Kit;

/// <summary>
/// One load of the gameplay scene around the small stand-in world, started headless at a level and bus. After
/// <see cref="Start"/> the scene start has run: game time counts from that frame.
/// </summary>
internal sealed class GameScene : IDisposable
{
    private GameScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public GamePlay Game => PlaySession.Of(Host.Scene)!.Controller;
    public MissionRouter Mission => Game.Buses[Game.SelectedBusIndex].GetComponent<MissionRouter>()!;
    public PreferencesStore Prefs => Host.Prefs;
    public CarController Car => Game.Buses[Game.SelectedBusIndex].GetComponent<CarController>()!;
    public RigidBody Body => Game.Buses[Game.SelectedBusIndex].GetComponent<RigidBody>()!;
    public DrivingControls Driving => Game.Controls.GetComponent<DrivingControls>()!;
    public Kerbside.Game.Gameplay.LevelCountdown Countdown => Game.CountdownObject.GetComponent<Kerbside.Game.Gameplay.LevelCountdown>()!;
    public double Now => Host.Clock.GameTime;

    public static GameScene Start(int level, int bus = 0, Action<PreferencesStore>? prefs = null, double frameTime = 1.0 / 60.0)
    {
        var host = new KeyHost { FrameTime = frameTime };
        host.Engine.RethrowErrors = true;
        host.Prefs.SetInt("SelectedLevel", level);
        host.Prefs.SetInt("SelectedIndex", bus);
        host.Prefs.SetFloat("Music", 0.5f);
        host.Prefs.SetFloat("Sfx", 0.5f);
        prefs?.Invoke(host.Prefs);
        host.Engine.Scenes.Register(Definition());
        var scene = new GameScene(host);
        host.Load(GamePlayScene.Name);
        host.Step();
        return scene;
    }

    /// <summary>The scene around the stand-in world, whatever world the game's own definition uses.</summary>
    public static SceneDefinition Definition() =>
        new(GamePlayScene.Name, (s, _) => GamePlayScene.Build(s.Engine, s, SimpleWorld.Build(s.Engine, s)));

    /// <summary>Presses a key for one frame and lets it go in the next.</summary>
    public void TapKey(Key key)
    {
        var host = (KeyHost)Host;
        host.Pending.Add(i => i.SetKey(key, true));
        host.Step();
        host.Pending.Add(i => i.SetKey(key, false));
        host.Step();
    }

    /// <summary>Presses a gamepad button for one frame and lets it go in the next.</summary>
    public void TapPad(GamepadButton button)
    {
        var host = (KeyHost)Host;
        host.Pending.Add(i =>
        {
            i.GamepadConnected = true;
            i.SetButton(button, true);
        });
        host.Step();
        host.Pending.Add(i => i.SetButton(button, false));
        host.Step();
    }

    private sealed class KeyHost : HeadlessHost
    {
        public readonly List<Action<InputState>> Pending = new();

        protected override void ReadInput(InputState input)
        {
            foreach (var a in Pending) a(input);
            Pending.Clear();
        }
    }

    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs through the level's briefing up to its objective panel.</summary>
    public void SkipBriefing(int level) => Run(BriefingLength(level) + 0.05);

    /// <summary>Level 0 past its briefing with the objective confirmed and the engine started by its button.</summary>
    public static GameScene StartDriving()
    {
        var s = Start(0);
        s.SkipBriefing(0);
        s.Game.GotitButton();
        s.Game.Cockpit!.StartEngineBtn();
        return s;
    }

    public static double BriefingLength(int level) => level switch
    {
        0 => 9,
        1 => 10,
        2 => 7.5,
        3 => 7,
        4 => 8,
        5 => 8,
        6 => 1,
        7 => 4,
        8 => 5,
        9 => 7,
        10 => 7,
        11 => 4,
        12 => 4,
        13 => 5,
        _ => 4,
    };

    public SceneObject Find(string path) => Host.FindPath(path);

    /// <summary>Moves the bus onto the level's terminal; its trigger volume meets the zone in the next physics step.</summary>
    public void PlaceBusAtFinish(int level)
    {
        var at = SimpleWorld.FinishPosition(level);
        Game.Buses[Game.SelectedBusIndex].Transform.Position = new System.Numerics.Vector3(at.X, 0.05f, at.Z);
    }

    public SceneObject FinishZone(int level) => Game.LevelRoots[level].FindChild("Terminal")!;

    public void Dispose() => Host.Dispose();
}
