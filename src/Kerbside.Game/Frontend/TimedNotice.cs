using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>A short line on screen that hides itself after a few seconds of real time (menus may run paused).</summary>
public sealed class TimedNotice : Behaviour
{
    public const float ShownSeconds = 3f;

    private float _left;

    public Text Label { get; set; } = null!;

    public void Show(string message)
    {
        Label.Value = message;
        _left = ShownSeconds;
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        _left -= Time.RealDeltaTime;
        if (_left <= 0) SceneObject.SetActive(false);
    }
}
