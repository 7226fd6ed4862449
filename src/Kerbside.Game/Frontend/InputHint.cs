using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>Tells how to walk the menus in the words of what the player holds: the keyboard, or a pad once one is in.</summary>
public sealed class InputHint : Behaviour
{
    public Text Text { get; set; } = null!;
    public string Keys { get; set; } = "Tab / arrows to move  -  Enter to choose  -  Esc to go back";
    public string Pad { get; set; } = "D-pad / stick to move  -  A to choose  -  B to go back";

    protected override void OnFrame()
    {
        var wanted = Input.GamepadConnected ? Pad : Keys;
        if (Text.Value != wanted) Text.Value = wanted;
    }
}
