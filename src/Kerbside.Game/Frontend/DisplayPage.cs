using System.Globalization;
using Kerbside.Platform.App;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>
/// The Display page: window or borderless full screen, the window's size, vsync, a frame cap, the UI scale, the
/// render scale with its dynamic resolution, and pausing when the window loses focus. Each choice applies at once and is remembered.
/// </summary>
public sealed class DisplayPage : Behaviour
{
    public Image Windowed { get; set; } = null!;
    public Image Fullscreen { get; set; } = null!;
    public Text SizeText { get; set; } = null!;
    public Image VSyncOn { get; set; } = null!;
    public Image VSyncOff { get; set; } = null!;
    /// <summary>In <see cref="DisplaySettings.FrameCaps"/> order.</summary>
    public Image[] Caps { get; set; } = [];
    public Text ScaleText { get; set; } = null!;
    public Text RenderScaleText { get; set; } = null!;
    /// <summary>The dynamic resolution switch, lit while it is on.</summary>
    public Image Dynamic { get; set; } = null!;
    public Image PauseOn { get; set; } = null!;
    public Image PauseOff { get; set; } = null!;
    public Rgba Chosen { get; set; } = new(1f, 0.76f, 0.12f);
    public Rgba Plain { get; set; } = new(0.13f, 0.42f, 0.86f);

    private DisplaySettings Settings => Engine.Display;

    public void WindowMode() => Change(() => Settings.Fullscreen = false);

    public void FullscreenMode() => Change(() => Settings.Fullscreen = true);

    public void SizeDown() => Change(() => StepSize(-1));

    public void SizeUp() => Change(() => StepSize(1));

    public void VSyncOnBtn() => Change(() => Settings.VSync = true);

    public void VSyncOffBtn() => Change(() => Settings.VSync = false);

    public void Cap(int index)
    {
        if (index >= 0 && index < DisplaySettings.FrameCaps.Length) Change(() => Settings.FrameCap = DisplaySettings.FrameCaps[index]);
    }

    public void ScaleDown() => Change(() => Settings.UiScale -= 0.05f);

    public void ScaleUp() => Change(() => Settings.UiScale += 0.05f);

    // From the quality level's own scale when none was chosen yet.
    public void RenderScaleDown() => Change(() => Settings.RenderScale = RenderScaleNow() - DisplaySettings.RenderScaleStep);

    public void RenderScaleUp() => Change(() => Settings.RenderScale = RenderScaleNow() + DisplaySettings.RenderScaleStep);

    public void DynamicResolutionBtn() => Change(() => Settings.DynamicResolution = !Settings.DynamicResolution);

    private int RenderScaleNow() => Settings.RenderScaleFor(App.QualityLevel);

    public void PauseOnBtn() => Change(() => Settings.PauseOnFocusLoss = true);

    public void PauseOffBtn() => Change(() => Settings.PauseOnFocusLoss = false);

    public void Close() => SceneObject.SetActive(false);

    // Kept with the preferences at once, whatever host shows the game.
    private void Change(Action change)
    {
        change();
        Settings.Save(Prefs);
    }

    /// <summary>The next smaller or larger size of the list; from a size not in it, the nearest one that way.</summary>
    private void StepSize(int step)
    {
        var sizes = Settings.Sizes;
        if (sizes.Count == 0) return;
        var area = CurrentSize().Width * CurrentSize().Height;
        var i = sizes.IndexOf(CurrentSize());
        if (i < 0)
        {
            i = step > 0 ? sizes.FindIndex(s => s.Width * s.Height > area) : sizes.FindLastIndex(s => s.Width * s.Height < area);
            if (i < 0) return;
        }
        else i = Math.Clamp(i + step, 0, sizes.Count - 1);
        Settings.SetSize(sizes[i].Width, sizes[i].Height);
    }

    private (int Width, int Height) CurrentSize() =>
        Settings.Width > 0 ? (Settings.Width, Settings.Height) : (Input.ScreenWidth, Input.ScreenHeight);

    protected override void OnFrame()
    {
        var s = Settings;
        Windowed.Color = s.Fullscreen ? Plain : Chosen;
        Fullscreen.Color = s.Fullscreen ? Chosen : Plain;
        var (w, h) = CurrentSize();
        SizeText.Value = string.Create(CultureInfo.InvariantCulture, $"{w} x {h}");
        VSyncOn.Color = s.VSync ? Chosen : Plain;
        VSyncOff.Color = s.VSync ? Plain : Chosen;
        for (var i = 0; i < Caps.Length && i < DisplaySettings.FrameCaps.Length; i++)
            Caps[i].Color = s.EffectiveFrameCap == DisplaySettings.FrameCaps[i] ? Chosen : Plain;
        ScaleText.Value = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(s.UiScale * 100)}%");
        RenderScaleText.Value = string.Create(CultureInfo.InvariantCulture, $"{RenderScaleNow()}%");
        Dynamic.Color = s.DynamicResolution ? Chosen : Plain;
        PauseOn.Color = s.PauseOnFocusLoss ? Chosen : Plain;
        PauseOff.Color = s.PauseOnFocusLoss ? Plain : Chosen;
    }
}
