using Kerbside.Platform.Audio;

namespace Kerbside.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised in code (mono, at the mixer's own rate, so a sound at its own pitch plays
/// sample for sample) the first time it is asked for and cached.
/// Tones come from band-limited oscillators and every note fades in and out; one-off sounds are scaled by their
/// peak, the music by its loudness. The engine loop is whole firing cycles at idle (pitch 1 = idle revs); game
/// code raises SoundSource.Pitch with the revs.
/// </summary>
public static partial class SoundBank
{
    public const int Rate = SoftwareMixer.DefaultRate;

    private static readonly Lazy<AudioClip> _engineLoop = new(MakeEngineLoop);
    private static readonly Lazy<AudioClip> _starter = new(MakeStarter);
    private static readonly Lazy<AudioClip> _engineStop = new(MakeEngineStop);
    private static readonly Lazy<AudioClip> _horn = new(MakeHorn);
    private static readonly Lazy<AudioClip> _door = new(MakeDoor);
    private static readonly Lazy<AudioClip> _coin = new(MakeCoin);
    private static readonly Lazy<AudioClip> _cameraSnap = new(MakeCameraSnap);
    private static readonly Lazy<AudioClip> _win = new(MakeWin);
    private static readonly Lazy<AudioClip> _lose = new(MakeLose);
    private static readonly Lazy<AudioClip> _click = new(MakeClick);
    private static readonly Lazy<AudioClip> _tick = new(MakeTick);
    private static readonly Lazy<AudioClip> _tickLoop = new(MakeTickLoop);
    private static readonly Lazy<AudioClip>[] _music =
    [
        new(() => MusicTracks.MakeMusic("Music1", 112, [0, 5, 7, 3], 0.0f, 11)),
        new(() => MusicTracks.MakeMusic("Music2", 96, [0, 8, 3, 10], 0.3f, 23)),
        new(() => MusicTracks.MakeMusic("Music3", 128, [0, 7, 9, 5], 0.6f, 37)),
    ];
    private static readonly Lazy<AudioClip> _menuMusic = new(MusicTracks.MakeMenuMusic);

    public static AudioClip EngineLoop => _engineLoop.Value;
    public static AudioClip Starter => _starter.Value;
    public static AudioClip EngineStop => _engineStop.Value;
    public static AudioClip Horn => _horn.Value;
    public static AudioClip Door => _door.Value;
    public static AudioClip Coin => _coin.Value;
    public static AudioClip CameraSnap => _cameraSnap.Value;
    public static AudioClip Win => _win.Value;
    public static AudioClip Lose => _lose.Value;
    public static AudioClip Click => _click.Value;
    public static AudioClip IndicatorTick => _tick.Value;

    /// <summary>The hazard relay as a loop: a tick and a tock per blink at 1.5 blinks a second.</summary>
    public static AudioClip IndicatorLoop => _tickLoop.Value;

    /// <summary>The three looping music tracks, 0..2.</summary>
    public static AudioClip Music(int track) => MusicToCome(track).Value;

    /// <summary>A driving track that may still be being made, for a source that need not wait for it.</summary>
    public static Lazy<AudioClip> MusicToCome(int track) => _music[Math.Clamp(track, 0, _music.Length - 1)];

    public static int MusicTrackCount => _music.Length;

    /// <summary>The title screen's tune: as loud as the driving tracks, with no drums.</summary>
    public static AudioClip MenuMusic => _menuMusic.Value;

    /// <summary>The title screen's tune, which may still be being made.</summary>
    public static Lazy<AudioClip> MenuMusicToCome => _menuMusic;

    /// <summary>
    /// Starts making every clip in the background, so the menu's or a level's first frame does not wait for them to
    /// be made one after another on the main thread. The short clips go to the thread pool, each on its own; the
    /// long music tracks are made on a thread of their own, so they never crowd out the pool's other work (a scene
    /// being prepared).
    /// </summary>
    public static void PrepareInBackground()
    {
        Lazy<AudioClip>[] clips =
        [
            _engineLoop, _starter, _engineStop, _horn, _door, _coin, _cameraSnap, _win, _lose, _click, _tick, _tickLoop,
            .. CityClips,
        ];
        foreach (var clip in clips) Task.Run(() => _ = clip.Value);
        // One track after another, in the order they are first heard: each takes two full-length buffers of floats
        // while it is made, and four at once held some 180 MB at the moment a level loads. A window plays a track
        // once it is ready; a run without one that asks for a track first makes it there and then.
        Lazy<AudioClip>[] music = [_menuMusic, .. _music];
        new Thread(() =>
        {
            foreach (var track in music) _ = track.Value;
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Music",
        }.Start();
    }

    public static IReadOnlyList<AudioClip> All =>
    [
        EngineLoop, Starter, EngineStop, Horn, Door, Coin, CameraSnap, Win, Lose, Click, IndicatorTick, IndicatorLoop,
        Music(0), Music(1), Music(2), MenuMusic, .. CityClips.Select(c => c.Value),
    ];

    /// <summary>Loudness the driving tracks are mastered to (dBFS RMS) and the ceiling of their peaks.</summary>
    public const double MusicRmsDb = -15;
    public const float MusicCeiling = 0.89f;

    /// <summary>Shortest time a track plays before it comes round to its start.</summary>
    public const double MusicSeconds = 125;

    /// <summary>Samples in one bar of a music track: its sections start and come back on bars.</summary>
    public static int BarSamples(AudioClip track) => MusicTracks.BarSamples(track);

    internal static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];
}
