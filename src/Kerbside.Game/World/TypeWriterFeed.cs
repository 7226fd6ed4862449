using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.World;

/// <summary>
/// Feeds a typewriter on this object from another label: whenever the source's text changes, or this object is
/// shown again, the typewriter types the source's text anew. The game keeps writing whole texts to the source (the
/// objective label); the player sees them typed.
/// </summary>
public sealed class TypeWriterFeed : Behaviour
{
    public Text Source { get; set; } = null!;

    private string? _typed;

    protected override void OnEnabled() => _typed = null;

    // Late, so a text written anywhere in this frame starts typing before the frame is drawn.
    protected override void OnLateFrame()
    {
        var text = Source.Value ?? "";
        if (text == _typed) return;
        _typed = text;
        var typer = GetComponent<TypeWriterEffect>();
        if (typer == null) return;
        typer.StopAllSequences();
        typer.LevelStatement = text;
        typer.StartSequence(typer.ShowText(text));
    }
}
