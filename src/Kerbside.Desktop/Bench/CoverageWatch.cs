using System.Globalization;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Desktop.Bench;

/// <summary>
/// How much of the frame the widgets cover while the bench drives: measured from the widget tree once a second (the
/// drive keeps its hands off the pointer, so this is the keyboard player's screen), the largest shares kept.
/// </summary>
public sealed class CoverageWatch
{
    private double _next;
    private float _most = -1;
    private float _mostWithViews;

    public void Sample(Engine engine, bool driving)
    {
        var now = engine.Clock.RealTime;
        if (!driving || now < _next) return;
        _next = now + 1;
        _most = MathF.Max(_most, engine.Ui.Coverage());
        _mostWithViews = MathF.Max(_mostWithViews, engine.Ui.Coverage(countViews: true));
    }

    public string Report => _most < 0
        ? "widgets cover: not measured (the drive never got going)"
        : string.Create(CultureInfo.InvariantCulture,
            $"widgets cover {_most * 100:F1} % of the frame at most while driving ({_mostWithViews * 100:F1} % with the mirror views)");
}
