namespace Kerbside.Platform.Prefs;

/// <summary>
/// How the game shows on the desktop: window or borderless full screen, the window's size and place, vsync, a
/// frame cap, the UI scale, the render scale and whether losing focus pauses a drive. Kept in the preferences;
/// the desktop host applies a change at once (it watches <see cref="Version"/>).
/// </summary>
public sealed class DisplaySettings
{
    // Missing keys read 0, so each one's 0 is its default.
    public const string FullscreenKey = "Display.Fullscreen";
    public const string WidthKey = "Display.Width";
    public const string HeightKey = "Display.Height";
    public const string PlacedKey = "Display.Placed";
    public const string XKey = "Display.X";
    public const string YKey = "Display.Y";
    public const string VSyncOffKey = "Display.VSyncOff";
    public const string FrameCapKey = "Display.FrameCap";
    public const string UiScaleKey = "Display.UiScale";
    public const string KeepRunningKey = "Display.KeepRunningUnfocused";
    public const string OnScreenControlsKey = "OnScreenControls";
    public const string RenderScaleKey = "Display.RenderScale";
    public const string DynamicResolutionOffKey = "Display.DynamicResolutionOff";

    // Kept as the level plus one, so a missing key (0) reads as "none chosen yet".
    public const string QualityKey = "Display.Quality";

    /// <summary>The frame caps on offer; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    /// <summary>The window sizes the game opens, a side at a time: the command line's and the stored one alike.</summary>
    public const int MinSide = 64, MaxSide = 16384;

    public static bool IsUsableSize(int width, int height) => width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;

    /// <summary>The cap until the player chooses one, where vsync does not hold the frame rate.</summary>
    public const int DefaultFrameCap = 60;

    // "None" chosen on the page is stored apart from nothing chosen yet (a missing key).
    private const int StoredNoCap = -1;

    public const float MinUiScale = 0.75f;
    // Panels too big for the canvas at this scale shrink to fit it; the driving overlay has its own compact layout.
    public const float MaxUiScale = 1.5f;

    /// <summary>The share of the window's pixels the 3D picture is drawn at, in percent; the HUD is always drawn at full size.</summary>
    public const int MinRenderScale = 50, MaxRenderScale = 100, RenderScaleStep = 5;

    /// <summary>
    /// The render scale until the player chooses one. A software renderer spends its frame filling pixels, and
    /// the upscale hides most of what a smaller picture loses; at the low and high levels the picture is drawn at
    /// full size, the pass that would bring a smaller one to the window costing more than it saves there.
    /// </summary>
    public static int DefaultRenderScale(int quality) => quality == 1 ? 70 : 100;

    /// <summary>Common window sizes; the host adds the screen's own and drops those larger than the screen.</summary>
    public static readonly (int Width, int Height)[] CommonSizes =
    [
        (1024, 768), (1280, 720), (1280, 960), (1366, 768), (1600, 900), (1680, 1050), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    private bool _fullscreen;
    private int _width;
    private int _height;
    private bool _vsync = true;
    private int _frameCap;
    private float _uiScale = 1f;
    private bool _pauseOnFocusLoss = true;
    private OnScreenControls _onScreen;
    private int _quality = -1;
    private int _renderScale;
    private bool _dynamicResolution = true;

    /// <summary>Counts changes, so the host applies each one once.</summary>
    public int Version { get; private set; }

    /// <summary>The sizes the window may take on this screen, smallest first (the host fills it).</summary>
    public List<(int Width, int Height)> Sizes { get; } = [.. CommonSizes];

    public bool Fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value); }

    /// <summary>The window's size when windowed; 0 until the player or the window chose one.</summary>
    public int Width { get => _width; private set => Set(ref _width, value); }
    public int Height { get => _height; private set => Set(ref _height, value); }

    public bool VSync { get => _vsync; set => Set(ref _vsync, value); }

    /// <summary>Frames a second at most as the player chose it; 0 for no cap.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set
        {
            if (!FrameCapChosen) Version++;
            FrameCapChosen = true;
            Set(ref _frameCap, FrameCaps.Contains(value) ? value : 0);
        }
    }

    /// <summary>The player picked a cap (none included); until then the game picks one.</summary>
    public bool FrameCapChosen { get; private set; }

    /// <summary>
    /// False where asking for vsync does nothing (a software renderer): the host says so once it knows.
    /// </summary>
    public bool VSyncWorks { get; set; } = true;

    /// <summary>
    /// The cap in force: the player's, or until they choose one, none where vsync paces the frames and 60
    /// elsewhere, so an unsynced game does not burn cores drawing frames nobody sees.
    /// </summary>
    public int EffectiveFrameCap => FrameCapChosen ? _frameCap : VSync && VSyncWorks ? 0 : DefaultFrameCap;

    public float UiScale { get => _uiScale; set => Set(ref _uiScale, Math.Clamp(MathF.Round(value * 20) / 20, MinUiScale, MaxUiScale)); }

    public bool PauseOnFocusLoss { get => _pauseOnFocusLoss; set => Set(ref _pauseOnFocusLoss, value); }

    /// <summary>
    /// The graphics quality (0 low, 1 medium, 2 high) last in force, kept by the desktop host for the next start;
    /// -1 until one was chosen. The game itself stores nothing for it.
    /// </summary>
    public int Quality { get => _quality; set => Set(ref _quality, value is >= 0 and <= 2 ? value : -1); }

    /// <summary>The render scale the player chose, in percent; 0 until then (the quality level's own is used).</summary>
    public int RenderScale
    {
        get => _renderScale;
        set => Set(ref _renderScale, value == 0 ? 0 : Math.Clamp((int)MathF.Round(value / (float)RenderScaleStep) * RenderScaleStep, MinRenderScale, MaxRenderScale));
    }

    /// <summary>The render scale in force at a quality level, in percent.</summary>
    public int RenderScaleFor(int quality) => _renderScale > 0 ? _renderScale : DefaultRenderScale(quality);

    /// <summary>Whether the render scale drops below the chosen one (and comes back) to hold the frame rate.</summary>
    public bool DynamicResolution { get => _dynamicResolution; set => Set(ref _dynamicResolution, value); }

    /// <summary>When the on-screen driving controls show: with the pointer (the default), always or never.</summary>
    public OnScreenControls OnScreenControls { get => _onScreen; set => Set(ref _onScreen, Enum.IsDefined(value) ? value : OnScreenControls.Auto); }

    /// <summary>The window's place on the desktop when windowed, once known.</summary>
    public (int X, int Y)? Position { get; private set; }

    public void SetSize(int width, int height)
    {
        if (!IsUsableSize(width, height)) return;
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Version++;
    }

    /// <summary>Where the player left the window (not a change to apply, only to remember).</summary>
    public void SetPosition(int x, int y) => Position = (x, y);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    /// <summary>Reads the stored settings; a stored size no window can take is dropped, said through <paramref name="report"/>.</summary>
    public void Load(PreferencesStore prefs, Action<string>? report = null)
    {
        _fullscreen = prefs.GetInt(FullscreenKey) == 1;
        (_width, _height) = (prefs.GetInt(WidthKey), prefs.GetInt(HeightKey));
        if ((_width, _height) != (0, 0) && !IsUsableSize(_width, _height))
            report?.Invoke($"Preferences: the stored window size {_width}x{_height} is outside {MinSide} to {MaxSide} pixels a side; the default size is used.");
        if (!IsUsableSize(_width, _height)) _width = _height = 0;
        Position = prefs.GetInt(PlacedKey) == 1 ? (prefs.GetInt(XKey), prefs.GetInt(YKey)) : null;
        _vsync = prefs.GetInt(VSyncOffKey) != 1;
        var cap = prefs.GetInt(FrameCapKey);
        FrameCapChosen = cap == StoredNoCap || (cap != 0 && FrameCaps.Contains(cap));
        _frameCap = FrameCapChosen && cap != StoredNoCap ? cap : 0;
        var scale = prefs.GetFloat(UiScaleKey);
        _uiScale = scale <= 0 || float.IsNaN(scale) ? 1f : Math.Clamp(scale, MinUiScale, MaxUiScale);
        _pauseOnFocusLoss = prefs.GetInt(KeepRunningKey) != 1;
        var onScreen = (OnScreenControls)prefs.GetInt(OnScreenControlsKey);
        _onScreen = Enum.IsDefined(onScreen) ? onScreen : OnScreenControls.Auto;
        _renderScale = prefs.GetInt(RenderScaleKey);
        if (_renderScale != 0 && (_renderScale < MinRenderScale || _renderScale > MaxRenderScale))
        {
            report?.Invoke($"Preferences: the stored render scale {_renderScale}% is outside {MinRenderScale} to {MaxRenderScale}%; the quality level's own is used.");
            _renderScale = 0;
        }
        _dynamicResolution = prefs.GetInt(DynamicResolutionOffKey) != 1;
        var quality = prefs.GetInt(QualityKey) - 1;
        _quality = quality is >= 0 and <= 2 ? quality : -1;
        Version++;
    }

    public void Save(PreferencesStore prefs)
    {
        prefs.SetInt(FullscreenKey, _fullscreen ? 1 : 0);
        prefs.SetInt(WidthKey, _width);
        prefs.SetInt(HeightKey, _height);
        if (Position is { } p)
        {
            prefs.SetInt(PlacedKey, 1);
            prefs.SetInt(XKey, p.X);
            prefs.SetInt(YKey, p.Y);
        }
        prefs.SetInt(VSyncOffKey, _vsync ? 0 : 1);
        prefs.SetInt(FrameCapKey, !FrameCapChosen ? 0 : _frameCap == 0 ? StoredNoCap : _frameCap);
        prefs.SetFloat(UiScaleKey, _uiScale);
        prefs.SetInt(KeepRunningKey, _pauseOnFocusLoss ? 0 : 1);
        prefs.SetInt(OnScreenControlsKey, (int)_onScreen);
        prefs.SetInt(RenderScaleKey, _renderScale);
        prefs.SetInt(DynamicResolutionOffKey, _dynamicResolution ? 0 : 1);
        if (_quality >= 0) prefs.SetInt(QualityKey, _quality + 1);
    }
}
