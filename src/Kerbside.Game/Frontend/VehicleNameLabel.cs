using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>Names the bus on show on the vehicle panel.</summary>
public sealed class VehicleNameLabel : Behaviour
{
    public VehicleSelection Selection = null!;
    public string[] Names = [];
    public Text Label = null!;

    protected override void OnLateFrame()
    {
        var i = Selection.ActiveIndex;
        Label.Value = i >= 0 && i < Names.Length ? Names[i] : "";
    }
}
