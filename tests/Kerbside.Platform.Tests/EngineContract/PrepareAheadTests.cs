/*
 * Checks when a scene's preparation made ahead is used, dropped or made again. The fixture
 * registers "Menu", which has nothing to prepare, and "Level", whose preparation returns a text
 * numbered by call. Activating "Level" adds that text to Built, so "made 1" or "made 2" tells
 * which preparation the scene received. Gates let a test hold the first preparation at a known
 * point instead of relying on timing.
 */
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>A scene prepared ahead on a worker: the next load of it takes what was made, once; anything else drops it.</summary>
public class PrepareAheadTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Counted with Interlocked and read with Volatile, since preparations may run on a worker
        /// while the test thread reads the count.
        /// </summary>
        private int _calls;

        /// <param name="failFirst">The first preparation fails.</param>
        /// <param name="holdFirst">The first preparation says it has begun, then waits to be let go.</param>
        public Fixture(bool onMainThread = false, bool failFirst = false, bool holdFirst = false)
        {
            Host = Kit.Host(options: new EngineOptions { EchoLogToConsole = false, PrepareScenesOnMainThread = onMainThread });
            Host.Engine.Scenes.Register(new SceneDefinition("Menu", (_, _) => { }));
            Host.Engine.Scenes.Register(new SceneDefinition("Level", (_, prepared) => Built.Add((string)prepared!), _ =>
            {
                var call = Interlocked.Increment(ref _calls);
                if (call == 1 && holdFirst)
                {
                    // Begun is set before the wait, so a test that sees it knows call 1 is under
                    // way and cannot finish until the gate opens.
                    Begun.Set();
                    Gate.Wait();
                }
                if (call == 1 && failFirst) throw new InvalidDataException("bad city map");
                return $"made {call}";
            }));
            Host.Load("Menu");
        }

        public HeadlessHost Host { get; }
        public SceneManager Scenes => Host.Engine.Scenes;
        public List<string> Built { get; } = new();
        public int Calls => Volatile.Read(ref _calls);
        public ManualResetEventSlim Begun { get; } = new();
        public ManualResetEventSlim Gate { get; } = new();

        public void Dispose()
        {
            // The gate opens before the host is disposed, so a preparation still held there can
            // run to its end and does not block a worker for good.
            Gate.Set();
            Host.Dispose();
        }
    }

    [Fact]
    public void A_background_load_takes_the_preparation_made_ahead_instead_of_making_another()
    {
        using var f = new Fixture();
        f.Scenes.PrepareAhead("Level");
        // Asking again while one is there starts no second preparation; the count of 1 at the end
        // proves it.
        f.Scenes.PrepareAhead("Level");
        Assert.True(f.Scenes.IsPreparedAhead("Level"));
        var load = f.Scenes.LoadAsync("Level");
        // The load has taken the preparation over, so it no longer counts as made ahead and a
        // later load cannot take it again.
        Assert.False(f.Scenes.IsPreparedAhead("Level"));
        // Waits for the work to finish, up to 30 s, so that the single step after it is enough to
        // activate the scene.
        Assert.True(((IAsyncResult)load.Work!).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)));
        f.Host.Step();
        Assert.Equal("Level", f.Host.Scene.Name);
        Assert.Equal(["made 1"], f.Built);
        Assert.Equal(1, f.Calls);
    }

    [Fact]
    public void A_load_at_once_waits_for_the_preparation_made_ahead()
    {
        using var f = new Fixture();
        f.Scenes.PrepareAhead("Level");
        f.Host.Load("Level");
        Assert.Equal(["made 1"], f.Built);
        Assert.Equal(1, f.Calls);
    }

    [Fact]
    public void Another_scene_activating_drops_it_and_the_next_load_prepares_afresh()
    {
        using var f = new Fixture(holdFirst: true);
        f.Scenes.PrepareAhead("Level");
        // Without this wait "Menu" might activate before the preparation had begun, and the load
        // after it could then be the one to get call 1.
        Assert.True(f.Begun.Wait(TimeSpan.FromSeconds(30)));
        f.Host.Load("Menu");
        Assert.False(f.Scenes.IsPreparedAhead("Level"));
        // Call 1 is still held at the gate here, so this load would hang if it waited for the
        // dropped preparation. It makes call 2 instead, and the first result never reaches Built.
        f.Host.Load("Level");
        Assert.Equal(["made 2"], f.Built);
    }

    [Fact]
    public void A_failed_preparation_ahead_is_made_again_by_a_load_at_once()
    {
        using var f = new Fixture(failFirst: true);
        f.Scenes.PrepareAhead("Level");
        // The failure of call 1 does not come out of the load, which prepares once more and gets
        // "made 2".
        f.Host.Load("Level");
        Assert.Equal(["made 2"], f.Built);
        Assert.Equal(2, f.Calls);
    }

    [Fact]
    public void Where_scenes_are_prepared_on_the_main_thread_nothing_is_made_ahead()
    {
        using var f = new Fixture(onMainThread: true);
        f.Scenes.PrepareAhead("Level");
        Assert.False(f.Scenes.IsPreparedAhead("Level"));
        // PrepareAhead did nothing at all here, so the load that follows makes the first call
        // itself.
        Assert.Equal(0, f.Calls);
        f.Host.Load("Level");
        Assert.Equal(["made 1"], f.Built);
    }

    [Fact]
    public void A_scene_with_nothing_to_prepare_or_no_such_scene()
    {
        using var f = new Fixture();
        // "Menu" was registered without a preparation and "Nowhere" not at all. Both requests must
        // return without an exception and leave nothing waiting.
        f.Scenes.PrepareAhead("Menu");
        Assert.False(f.Scenes.IsPreparedAhead("Menu"));
        f.Scenes.PrepareAhead("Nowhere");
        Assert.False(f.Scenes.IsPreparedAhead("Nowhere"));
    }
}
