/*
 * Rereads the selection's index in every late frame, so the label follows each change of bus; an
 * index without a name gives an empty label.
 */
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>Names the bus on show on the vehicle panel.</summary>
public sealed class VehicleNameLabel : Behaviour
{
    public VehicleSelection Selection { get; set; } = null!;
    public string[] Names { get; set; } = [];
    public Text Label { get; set; } = null!;

    protected override void OnLateFrame()
    {
        var i = Selection.ActiveIndex;
        Label.Value = i >= 0 && i < Names.Length ? Names[i] : "";
    }
}
