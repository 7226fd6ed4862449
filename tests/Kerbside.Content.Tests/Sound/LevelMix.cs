using Kerbside.Game.Gameplay;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Tests.Sound;

/// <summary>
/// A career level in the real "GamePlay" scene, played headless with its sound mixed offline by the same mixer
/// the desktop plays through. Also used by the script that writes the mix to a WAV file, so it keeps to plain
/// exceptions rather than test asserts.
/// </summary>
public sealed class LevelMix : IDisposable
{
    public const int Fps = 60;

    public LevelMix(int level = 0, float music = 0.5f, float sfx = 0.5f, float? master = null)
    {
        Host = new HeadlessHost { FrameTime = 1.0 / Fps };
        GameScenes.Register(Host.Engine);
        Host.Prefs.SetInt("SelectedLevel", level);
        Host.Prefs.SetInt("SelectedIndex", 0);
        Host.Prefs.SetInt("UnlockedLevels", level);
        Host.Prefs.SetFloat("Music", music);
        Host.Prefs.SetFloat("Sfx", sfx);
        if (master != null) Host.Prefs.SetFloat(AudioMixer.MasterKey, master.Value);
        Audio = new OfflineAudio(Host.Clock);
        Host.Engine.Audio.Output = Audio;
        Host.Engine.FrameEnding += Record;
        Host.Engine.Scenes.Load("GamePlay");
        if (!Host.RunUntil(() => PlaySession.Of(Host.Scene) != null, 600)) throw new InvalidOperationException("The scene has no gameplay controller.");
        Game = PlaySession.Of(Host.Scene)!.Controller;
    }

    public HeadlessHost Host { get; }
    public OfflineAudio Audio { get; }
    public GamePlay Game { get; }
    public Kerbside.Platform.Prefs.PreferencesStore Prefs => Host.Prefs;
    public CarController Car => Game.Buses[Game.SelectedBusIndex].GetComponent<CarController>()!;

    /// <summary>The engine loop's pitch at the end of every frame (NaN while it is silent).</summary>
    public List<float> EnginePitch { get; } = new();

    public void Dispose()
    {
        Host.Engine.FrameEnding -= Record;
        Host.Engine.Audio.Output = null;
        Host.Dispose();
    }

    private void Record()
    {
        var game = PlaySession.Of(Host.Scene)?.Controller;
        var engine = game?.Buses[game.SelectedBusIndex].GetComponent<CarController>()?.EngineSound;
        EnginePitch.Add(engine is { IsPlaying: true } ? engine.Pitch : float.NaN);
    }

    /// <summary>The largest change of the engine loop's pitch from one frame to the next, in semitones.</summary>
    public double LargestPitchStep()
    {
        var most = 0.0;
        for (var i = 1; i < EnginePitch.Count; i++)
            if (float.IsFinite(EnginePitch[i]) && float.IsFinite(EnginePitch[i - 1]))
                most = Math.Max(most, Math.Abs(12 * Math.Log2(EnginePitch[i] / EnginePitch[i - 1])));
        return most;
    }

    public void Run(double seconds) => Host.Step((int)Math.Round(seconds * Fps));

    /// <summary>Waits out the briefing, confirms the objective and starts the engine with the engine button.</summary>
    public void StartDriving()
    {
        if (!Host.RunUntil(() => Game.ObjectivePanel.ActiveInHierarchy, 20 * Fps)) throw new InvalidOperationException("No objective panel.");
        Host.Press("GotitButton");
        Host.Step();
        Host.Press(nameof(CockpitButtons.StartEngineBtn));
        if (!Host.RunUntil(() => Car.EngineRunning, 5 * Fps)) throw new InvalidOperationException("The engine did not start.");
    }

    public void Gas(bool held) => Host.Hold("HUD/Controls/Gas", held);
    public void Brake(bool held) => Host.Hold("HUD/Controls/Brake", held);

    /// <summary>Everything the level can sound at once: the three tracks, every effect, the horn, the hazards, the engine under load.</summary>
    public void PlayEverySource()
    {
        StartDriving();
        Gas(true);
        Run(1);
        Game.Music1.Play();
        Game.Music2.Play();
        Game.Music3.Play();
        foreach (var s in Game.EffectSources)
            if (!ReferenceEquals(s, Car.EngineSound)) s.Play();
        Car.Horn = true;
        Car.Hazard = true;
    }

    /// <summary>A minute of the level as a player might drive it: the engine started, gas and brake, the horn, the hazards, the door.</summary>
    public void PlayAMinute()
    {
        var end = Host.Clock.RealTime + 60;
        StartDriving();
        Run(2);
        Gas(true);
        Run(7);
        Gas(false);
        Run(2);
        Car.Honk();
        Run(1);
        Brake(true);
        Run(3);
        Brake(false);
        Host.Press(nameof(CockpitButtons.Parking));
        Gas(true);
        Run(5);
        Gas(false);
        Host.Press(nameof(CockpitButtons.Parking));
        Host.Press(nameof(CockpitButtons.MusicButton));
        Run(2);
        Host.Press(nameof(CockpitButtons.MusicButton));
        Brake(true);
        Run(4);
        Brake(false);
        Host.Press(nameof(CockpitButtons.DoorBTn));
        Run(2);
        Host.Press(nameof(CockpitButtons.DoorBTn));
        Gas(true);
        Run(6);
        Gas(false);
        Brake(true);
        Run(3);
        Brake(false);
        Host.Press(nameof(CockpitButtons.StartEngineBtn));
        var left = end - Host.Clock.RealTime;
        if (left > 0) Run(left);
    }
}
