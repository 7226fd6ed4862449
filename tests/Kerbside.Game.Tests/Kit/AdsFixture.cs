using Kerbside.Game.Ads;
using Kerbside.Platform.Advertising;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Tests.Kit;

/// <summary>A "Boot" scene holding the manager (build index 0), followed by an empty "MainMenu".</summary>
internal sealed class AdsFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public AdsManager Manager = null!;

    public AdsFixture(Action<AdsManager>? configure = null, double loadSeconds = 0.5, Action<AdNetwork>? network = null)
    {
        Network.LoadSeconds = loadSeconds;
        Network.InitialiseSeconds = 0.5;
        network?.Invoke(Network);
        Host.LoadScene("Boot", _ =>
        {
            var o = new SceneObject(Host.Engine, "AdsManager");
            Manager = o.AddComponent<AdsManager>(m =>
            {
                m.showAppOpenAd = true;
                m.bannerIds = ["b0", "b1", "b2"];
                m.interstitialIds = ["i0", "i1", "i2"];
                m.rewardedInterstitialID = "ri";
                m.rewardedVideoID = "rv";
                m.appOpenAdID = "ao";
                configure?.Invoke(m);
            });
        });
        Host.Engine.Scenes.Register(new SceneDefinition("MainMenu", (_, _) => { }));
    }

    public AdNetwork Network => Host.Engine.Ads();

    /// <summary>Runs until the network is ready and the first scene has been left.</summary>
    public void Initialise() => Assert.True(Host.RunUntil(() => Host.Scene.Name == "MainMenu", 600));

    /// <summary>Initialises and lets every staggered first request go out and load.</summary>
    public void SettleFirstRequests()
    {
        Initialise();
        Host.RunSeconds(7);
    }

    public List<string> IdsOf(AdFormat format, int from = 0) =>
        Network.Requests.Skip(from).Where(r => r.Format == format).Select(r => r.UnitId).ToList();

    public void ReturnToForeground()
    {
        Network.NotifyAppState(false);
        Host.Step();
        Network.NotifyAppState(true);
        // The state change arrives in one frame; what the ad reports in answer, in the next.
        Host.Step(2);
    }

    public List<string> AdLines() => Host.Log.Lines.Where(l => l.Contains(" ad", StringComparison.Ordinal) || l.Contains("paid", StringComparison.Ordinal)).ToList();

    public void Dispose() => Host.Dispose();
}
