using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Ui;

/// <summary>The widget system of an engine: hit testing, selection, modals.</summary>
public static class UiAccess
{
    extension(Engine engine)
    {
        public UiSystem Ui => engine.Service<UiSystem>();
    }
}
