using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Advertising;

public static class AdAccess
{
    /// <summary>The house-ad network, made when first asked for (it hooks the frame and keeps an overlay).</summary>
    public static AdNetwork Ads(this Engine engine) => engine.Service(static e => new AdNetwork(e, e.Ui));
}
