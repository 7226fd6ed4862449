// The shared fixtures live in Kit/; every test sees them.
global using Kerbside.Content.Tests.Kit;

using System.Diagnostics;
using Kerbside.Content.City;
using Kerbside.Content.World;
using Kerbside.Platform.Hosting;

namespace Kerbside.Content.Tests.Kit;

/// <summary>The city built once into a headless scene, shared by the read-only checks of one test class.</summary>
public sealed class WorldFixture : IDisposable
{
    public WorldFixture()
    {
        var watch = Stopwatch.StartNew();
        Layout = CityLayout.Prepare();
        PrepareMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        Host = new HeadlessHost();
        Host.LoadScene("City", s => World = GameWorldBuilder.Build(Host.Engine, s, Layout));
        BuildMs = watch.Elapsed.TotalMilliseconds;
    }

    public HeadlessHost Host { get; }
    public CityLayout Layout { get; }
    public GameWorld World { get; private set; } = null!;
    public double PrepareMs { get; }
    public double BuildMs { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>A fresh host with the world built, for tests that play it.</summary>
    public static (HeadlessHost Host, GameWorld World) Fresh(CityLayout layout)
    {
        var host = new HeadlessHost();
        GameWorld world = null!;
        host.LoadScene("City", s => world = GameWorldBuilder.Build(host.Engine, s, layout));
        return (host, world);
    }
}
