using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// A black overlay that fades to clear once shown and stays shown (clear), as the fade of an authored animation
/// would; nothing has to hide it again.
/// </summary>
public sealed class FadeOverlay : Behaviour
{
    public float Seconds = 1.2f;

    private float _age;

    protected override void OnEnabled()
    {
        _age = 0;
        if (SceneObject.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(1);
    }

    protected override void OnFrame()
    {
        var image = SceneObject.GetComponent<Image>();
        if (image == null) return;
        _age += Time.DeltaTime;
        image.Color = image.Color.WithAlpha(Math.Clamp(1f - _age / Seconds, 0f, 1f));
    }
}
