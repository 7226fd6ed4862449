/*
 * Checks the main menu from start-up to its links. Most tests let MenuHost build the real menu
 * scene, optionally with stored preferences, then call a handler or press a button by its path and
 * read panels, clock, preferences or log. Preferences must be set before the menu starts, because
 * that is when volumes, levels and coins are read. The last class checks how the link addresses
 * are parsed and loaded, and that the menu still opens with built-in links when the file is
 * unusable.
 */
using Kerbside.Content.City;
using Kerbside.Content.Scenes;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Tests.Frontend;

/// <summary>
/// Covers what the menu does with stored preferences when it starts, and how LevelUnLoacked opens
/// the level buttons.
/// </summary>
public class MainMenuStartTests
{
    public static TheoryData<float?, float?, float?, int?, int?, float, float, int, string> Runs => new()
    {
        // first, music, sfx, coins, unlocked -> music, sfx, highest open level, coin label
        { null, null, null, null, null, 0.5f, 0.5f, 0, "0" },
        { 0.5f, 0f, 0.8f, 1250, 2, 0f, 0.8f, 2, "1250" },
        { 0.5f, 0.3f, 0f, 350, null, 0.3f, 0f, 0, "350" },
        // A marker other than 0 counts as initialised, even with the volumes missing.
        { 1f, null, null, 7000, 14, 0f, 0f, 14, "7000" },
        // A zero marker is a first run: stored volumes are reset to the defaults.
        { 0f, 0.2f, 0.9f, null, null, 0.5f, 0.5f, 0, "0" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void StartAppliesDefaultsVolumesLevelsAndCoins(float? first, float? music, float? sfx, int? coins, int? unlocked,
        float expectMusic, float expectSfx, int highestOpen, string coinLabel)
    {
        using var host = MenuHost.AtMenu(p =>
        {
            // A null column leaves the key out altogether, which is a different case from a stored
            // 0.
            if (first is { } f) p.SetFloat("First", f);
            if (music is { } m) p.SetFloat("Music", m);
            if (sfx is { } s) p.SetFloat("Sfx", s);
            if (coins is { } c) p.SetInt("Coins", c);
            if (unlocked is { } u) p.SetInt("UnlockedLevels", u);
        });
        var menu = host.Menu;

        Assert.Same(menu, MainMenu.Of(host.Scene));
        // A missing or zero marker is replaced by 0.5; another value, such as 1, is left as it
        // was.
        Assert.Equal(first is null or 0f ? 0.5f : first.Value, host.Prefs.GetFloat("First"));
        Assert.Equal(expectMusic, host.Prefs.GetFloat("Music"));
        Assert.Equal(expectSfx, host.Prefs.GetFloat("Sfx"));
        Assert.Equal(expectMusic, menu.MusicSlider.Value);
        Assert.Equal(expectSfx, menu.GameSlider.Value);
        // The stored value must reach the preferences, the slider and the player alike. Music
        // keeps playing even at volume 0, so moving the slider up is enough to hear it.
        Assert.Equal(expectMusic, menu.Music.Volume);
        Assert.True(menu.Music.IsPlaying);
        // The level number is inclusive: a stored 2 opens buttons 0, 1 and 2 of the fifteen.
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i <= highestOpen), menu.button.Select(b => b.Interactable));
        Assert.Equal(coinLabel, menu.CoinText.Value);
        Assert.Equal(0, host.Engine.App.TargetFrameRate);
        Assert.Equal(1f, host.Clock.TimeScale);
    }

    [Theory]
    [InlineData(-1, 0)]   // nothing opens; level 0 keeps its authored open state
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(15, 14)]  // one past the last button opens all fifteen
    [InlineData(40, 14)]
    public void LevelUnLoackedOpensButtonsUpToTheStoredLevel(int unlocked, int highestOpen)
    {
        using var host = MenuHost.AtMenu(p =>
        {
            p.SetInt("UnlockedLevels", unlocked);
            p.SetInt("Coins", 4200);
        });
        var menu = host.Menu;

        Assert.Equal(Enumerable.Range(0, 15).Select(i => i <= highestOpen), menu.button.Select(b => b.Interactable));
        // The coin label must be filled for the out-of-range levels as well, so a stored 40 or -1
        // may not cut the start short.
        Assert.Equal("4200", menu.CoinText.Value);
    }

    [Fact]
    public void LevelUnLoackedNeverLocksAButton()
    {
        using var host = MenuHost.AtMenu();
        var menu = host.Menu;
        // Button 9 is opened by hand while the stored level opens nothing. The method must leave
        // it open, since it only ever opens buttons.
        menu.button[9].Interactable = true;
        host.Prefs.SetInt("UnlockedLevels", -1);

        menu.LevelUnLoacked();

        Assert.True(menu.button[9].Interactable);
    }
}

/// <summary>
/// Covers moving between the menu's panels, the effects tied to that, and the buttons that open web
/// pages.
/// </summary>
public class MainMenuNavigationTests
{
    // handler, panels active before, panels active after (by MainMenu field name)
    public static TheoryData<string, string[], string[]> Handlers => new()
    {
        { "Play", ["menuPanel"], ["VehicleSelectionPanel"] },
        { "Setting", ["menuPanel"], ["SettingPanel"] },
        { "SettingSaveBtn", ["SettingPanel"], ["menuPanel"] },
        { "MenuExit", ["menuPanel"], ["ExitPanel"] },
        { "NoBtn", ["ExitPanel"], ["menuPanel"] },
        { "ModeBackBtn", ["ModePanel"], ["VehicleSelectionPanel"] },
        { "CareerMode", ["ModePanel"], ["LevelSelectionPanel"] },
        { "LevelBack", ["LevelSelectionPanel"], ["VehicleSelectionPanel"] },
        { "AdLoad", ["AdLoadingPanel", "LevelSelectionPanel"], ["LoadingPanel", "LevelSelectionPanel"] },
    };

    /// <summary>
    /// The complete set compared in the handler test; a panel missing from this list would go
    /// unchecked there.
    /// </summary>
    private static readonly string[] Panels =
        ["menuPanel", "ModePanel", "LevelSelectionPanel", "VehicleSelectionPanel", "ExitPanel", "SettingPanel", "LoadingPanel", "AdLoadingPanel"];

    /// <summary>
    /// Looks up a public property by name. A misspelt name gives a null property and ends the test
    /// with an exception, not with a failed comparison.
    /// </summary>
    private static SceneObject Panel(MainMenu menu, string field) => (SceneObject)typeof(MainMenu).GetProperty(field)!.GetValue(menu)!;

    [Theory]
    [MemberData(nameof(Handlers))]
    public void HandlerShowsAndHidesItsPanels(string handler, string[] before, string[] after)
    {
        using var host = MenuHost.AtMenu();
        var menu = host.Menu;
        // Every panel is set, not just the listed ones, so the state the menu starts in cannot
        // affect the result.
        foreach (var p in Panels) Panel(menu, p).SetActive(before.Contains(p));

        // Asking for the version without parameters keeps the lookup unambiguous should a handler
        // have overloads.
        typeof(MainMenu).GetMethod(handler, Type.EmptyTypes)!.Invoke(menu, null);

        // All eight states are compared, so a panel left open by mistake fails the test. In the
        // AdLoad row the level list must stay active behind the loading panel.
        Assert.Equal(Panels.Select(after.Contains), Panels.Select(p => Panel(menu, p).ActiveSelf));
    }

    /// <summary>
    /// Levels 0 and 14 are the first and last of the fifteen buttons.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    [InlineData(14)]
    public void SelectLevelStoresTheLevelAndShowsTheLoader(int level)
    {
        using var host = MenuHost.AtMenu();
        var menu = host.Menu;
        // Time is stopped first so the assert at the end can show that SelectLevel sets it running
        // again.
        host.Clock.TimeScale = 0;

        menu.SelectLevel(level);

        Assert.Equal(level, host.Prefs.GetInt("SelectedLevel"));
        Assert.True(menu.LoadingPanel.ActiveSelf);
        Assert.Equal(1f, host.Clock.TimeScale);
    }

    [Fact]
    public void AdLoadResumesTime()
    {
        using var host = MenuHost.AtMenu();
        host.Clock.TimeScale = 0;
        host.Menu.AdLoad();
        Assert.Equal(1f, host.Clock.TimeScale);
    }

    [Fact]
    public void YesQuitsTheApp()
    {
        using var host = MenuHost.AtMenu();
        host.Menu.MenuExit();
        host.Step();
        // Pressing the real button also checks that Yes is wired to quitting, which a direct call
        // would not.
        host.PressPath("Canvas/ExitPanel/Box/Yes");
        Assert.True(host.Engine.App.QuitRequested);
    }

    [Fact]
    public void BusCameraFollowsTheVehiclePanelFromTheNextFrame()
    {
        using var host = MenuHost.AtMenu();
        var menu = host.Menu;
        Assert.True(menu.MenuCamera.ActiveSelf);
        Assert.False(menu.w.ActiveSelf);

        // Play itself only changes panels; the cameras are switched in the following frame, so the
        // Step comes before the asserts on the new state.
        menu.Play();
        Assert.False(menu.w.ActiveSelf);
        host.Step();
        Assert.True(menu.w.ActiveSelf);
        Assert.False(menu.MenuCamera.ActiveSelf);

        // Leaving the vehicle panel switches the cameras back with the same delay of one frame.
        host.Vehicles.BackFunc();
        host.Step();
        Assert.False(menu.w.ActiveSelf);
        Assert.True(menu.MenuCamera.ActiveSelf);
    }

    [Fact]
    public void LevelListAnimationStopsSevenSecondsAfterCareerModeEvenIfTheListWasLeft()
    {
        using var host = MenuHost.AtMenu();
        var menu = host.Menu;
        // CareerMode is normally reached from the mode panel, so that panel is opened first.
        menu.ModePanel.SetActive(true);
        menu.CareerMode();
        host.Step();
        var animator = menu.Content.GetRequiredComponent<Animator>();
        Assert.Equal("Intro", animator.CurrentState);
        // This hides the list while the seven-second wait is running; the wait must go on without
        // it.
        menu.LevelBack();

        // The animator is still on at 6.9 seconds. The later 0.15 brings the running time to 7.05
        // and past the limit, with the 30 paused frames adding nothing.
        host.RunSeconds(6.9);
        Assert.True(animator.Enabled);
        // Paused time does not bring it closer.
        host.Clock.TimeScale = 0;
        host.Step(30);
        Assert.True(animator.Enabled);
        host.Clock.TimeScale = 1;
        host.RunSeconds(0.15);
        Assert.False(animator.Enabled);
    }

    /// <summary>
    /// RateUs and Share both open the store page, so their rows expect the same address.
    /// </summary>
    [Theory]
    [InlineData("PrivacyPolicy", "https://pages.kerbside-game.net/privacy")]
    [InlineData("MoreGames", "https://pages.kerbside-game.net/games")]
    [InlineData("RateUs", "https://pages.kerbside-game.net/play")]
    [InlineData("Share", "https://pages.kerbside-game.net/play")]
    public void WebPagesOpenTheirAddressAndChangeNothingElse(string button, string url)
    {
        using var host = MenuHost.AtMenu();
        var launched = new List<(string Program, IReadOnlyList<string> Args)>();
        // The replacement launcher records the call instead of starting a browser, and returns
        // true to report success.
        host.Engine.App.Launcher = (program, args) =>
        {
            launched.Add((program, args));
            return true;
        };
        var menu = host.Menu;
        // Three different addresses are set so that a button opening the wrong page is noticed.
        menu.PrivacyPolicyUrl = "https://pages.kerbside-game.net/privacy";
        menu.DeveloperPageUrl = "https://pages.kerbside-game.net/games";
        menu.StorePageUrl = "https://pages.kerbside-game.net/play";

        host.PressPath("Canvas/MenuPanel/Buttons/" + button);

        Assert.Equal([url], host.Engine.App.OpenedUrls);
        // Single requires exactly one launch, and the address must be its only argument.
        Assert.Equal([url], launched.Single().Args);
        Assert.True(menu.menuPanel.ActiveSelf);
        Assert.False(menu.VehicleSelectionPanel.ActiveSelf);
        Assert.False(host.FindPath("Canvas/Notice").ActiveSelf);
    }

    /// <summary>
    /// Two separate causes lead to the same notice: a shipped placeholder address, which is turned
    /// down before the launcher is called, and a real address whose launch fails.
    /// </summary>
    [Theory]
    [InlineData("PrivacyPolicy", true)]
    [InlineData("MoreGames", true)]
    [InlineData("RateUs", true)]
    [InlineData("Share", true)]
    [InlineData("RateUs", false)] // a real address, but no browser starts
    public void APageThatCannotBeShownSaysSoOnScreenForAWhile(string button, bool shippedPlaceholder)
    {
        using var host = MenuHost.AtMenu();
        var launched = 0;
        // The count goes up and is never below zero, so this launcher reports failure each time.
        host.Engine.App.Launcher = (_, _) => ++launched < 0;
        if (!shippedPlaceholder) host.Menu.StorePageUrl = "https://pages.kerbside-game.net/play";
        var notice = host.FindPath("Canvas/Notice");
        Assert.False(notice.ActiveSelf);

        host.PressPath("Canvas/MenuPanel/Buttons/" + button);
        host.Step();

        Assert.Equal(shippedPlaceholder ? 0 : 1, launched);
        Assert.True(notice.ActiveSelf);
        Assert.Equal(MainMenu.PageNotAvailable, notice.FindChild("Message")!.GetRequiredComponent<Text>().Value);
        Assert.True(host.Menu.menuPanel.ActiveSelf);

        // Half a second before the end the notice is still there; one more second takes the time
        // to half a second past it, and it must be gone.
        host.RunSeconds(TimedNotice.ShownSeconds - 0.5);
        Assert.True(notice.ActiveSelf);
        host.RunSeconds(1);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void AnAddressThatIsNotAWebPageIsRefused()
    {
        using var host = MenuHost.AtMenu();
        var launched = 0;
        // This launcher would report success, so only a refusal made before it is called can keep
        // the count at 0.
        host.Engine.App.Launcher = (_, _) => ++launched > 0;
        host.Menu.StorePageUrl = "file:///etc/passwd";

        host.Menu.RateUs();

        Assert.Equal(0, launched);
        Assert.Contains(host.Log.Lines, l => l.Contains("only http and https", StringComparison.Ordinal));
    }
}

/// <summary>
/// Covers reading the link file: strict loading that throws, and the tolerant way used by the menu,
/// which falls back to built-in links.
/// </summary>
public class MenuLinksTests
{
    [Fact]
    public void ShippedAddressesAreSecureWebPages()
    {
        // Load throws on a bad file, so this also proves that the shipped file is complete. It
        // asks for more than the parser does, which accepts plain http as well.
        var links = MenuLinks.Load(MenuLinks.DefaultPath);
        Assert.All([links.PrivacyPolicy, links.DeveloperPage, links.StorePage], u => Assert.StartsWith("https://", u, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row has one fault: a missing entry, a number instead of text, two addresses of the
    /// wrong kind, an array at the top, and text that breaks off. The message has to name the
    /// entry, or describe the whole file when no entry is at fault.
    /// </summary>
    [Theory]
    [InlineData("""{"developerPage":"https://a.example/","storePage":"https://a.example/"}""", "'privacyPolicy' is missing")]
    [InlineData("""{"privacyPolicy":3,"developerPage":"https://a.example/","storePage":"https://a.example/"}""", "'privacyPolicy' must be a text")]
    [InlineData("""{"privacyPolicy":"https://a.example/","developerPage":"ftp://a.example/","storePage":"https://a.example/"}""", "'developerPage' is 'ftp://a.example/'")]
    [InlineData("""{"privacyPolicy":"https://a.example/","developerPage":"https://a.example/","storePage":"javascript:alert(1)"}""", "'storePage'")]
    [InlineData("""["https://a.example/"]""", "expected an object")]
    [InlineData("""{"privacyPolicy": """, "not valid JSON")]
    public void BadDataNamesTheFileAndTheEntry(string json, string expected)
    {
        // The second argument is only the name put in front of the message, so no file is needed.
        var ex = Assert.Throws<InvalidDataException>(() => MenuLinks.Parse(json, "links.json"));
        Assert.StartsWith("links.json: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileNamesIt()
    {
        // A folder of this run's own, so nobody else's file can be in the way.
        var dir = Directory.CreateTempSubdirectory("kerbside-test-");
        try
        {
            // The folder is missing as well as the file. The system reports that with a different
            // exception than a missing file alone, and Load must still turn it into
            // InvalidDataException.
            var path = Path.Combine(dir.FullName, "no-such-dir", "links.json");
            var ex = Assert.Throws<InvalidDataException>(() => MenuLinks.Load(path));
            Assert.StartsWith(path, ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// A null content means that no file is written. In the last row only one address is bad, yet
    /// all three links must come from the built-in set, so good and bad sources are never mixed.
    /// </summary>
    [Theory]
    [InlineData(null, "not found next to the program")]
    [InlineData("", "not valid JSON")]
    [InlineData("\u0001garbage{{", "not valid JSON")]
    [InlineData("""{"privacyPolicy":"https://a.example/","developerPage":"file:///etc/passwd","storePage":"https://a.example/"}""", "'developerPage' is 'file:///etc/passwd'")]
    public void AnUnusableFileLeavesTheMenuOnTheBuiltInLinks(string? content, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-links-");
        try
        {
            var path = Path.Combine(dir.FullName, MenuLinks.FileName);
            if (content != null) File.WriteAllText(path, content);
            // An unusable file must not throw here; the problem travels with the prepared assets
            // and is logged once the scene is built from them.
            var assets = MainMenuScene.Prepare(_ => { }, path);

            using var host = new HeadlessHost();
            host.Engine.RethrowErrors = true;
            host.Engine.Scenes.Register(new SceneDefinition(MainMenuScene.Name, (scene, _) => MainMenuScene.Build(scene, assets)));
            host.Load(MainMenuScene.Name);
            host.Step();

            var menu = host.FindPath("MainMenu").GetRequiredComponent<MainMenu>();
            var builtIn = MenuLinks.BuiltIn();
            Assert.Equal([builtIn.PrivacyPolicy, builtIn.DeveloperPage, builtIn.StorePage], [menu.PrivacyPolicyUrl, menu.DeveloperPageUrl, menu.StorePageUrl]);
            // Exactly one line may mention the file, so the problem is reported once and not per
            // entry.
            var line = Assert.Single(host.Log.Lines, l => l.Contains("links.json", StringComparison.Ordinal));
            Assert.StartsWith("Menu data: links.json: ", line, StringComparison.Ordinal);
            Assert.Contains(problem, line, StringComparison.Ordinal);
            Assert.Contains("using the built-in copy", line, StringComparison.OrdinalIgnoreCase);
            // The log names the file without its folder, unlike the exception from Load, which
            // starts with the full path.
            Assert.DoesNotContain(dir.FullName, line, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AGoodFileIsUsedWithoutComplaint()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-links-");
        try
        {
            var path = Path.Combine(dir.FullName, MenuLinks.FileName);
            File.WriteAllText(path, """{"privacyPolicy":"https://a.example/p","developerPage":"http://a.example/d","storePage":"https://a.example/s"}""");
            var problems = new List<string>();

            // LoadOrBuiltIn adds a text to this list when it has to fall back, so an empty list
            // shows that the file itself was used.
            var links = MenuLinks.LoadOrBuiltIn(path, problems);

            // The three addresses differ, so swapped entries would be noticed, and the second
            // shows that plain http is accepted.
            Assert.Equal(new MenuLinks("https://a.example/p", "http://a.example/d", "https://a.example/s"), links);
            Assert.Empty(problems);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
