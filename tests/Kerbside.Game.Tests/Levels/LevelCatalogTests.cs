/*
 * Checks the level catalogue and the preference keys as plain data, without starting a scene. The
 * theory runs once per level and compares each briefing with the data its steps rely on, while the
 * facts pin the rewards, the last level and the stored key strings.
 */
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Tests.Levels;

public sealed class LevelCatalogTests
{
    /// <summary>
    /// Built from the catalogue's own count, so a level added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(0, LevelCatalog.Count)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_briefing_only_uses_what_its_level_has(int level)
    {
        // Array position and Index must agree, because the rest of the game may look a level up by
        // either.
        var info = LevelCatalog.Levels[level];
        Assert.Equal(level, info.Index);
        var actions = info.Briefing.Select(s => s.Action).ToList();

        // A step on the intro camera of a level without one would fail mid-briefing.
        if (actions.Any(a => a is BriefingAction.Shot or BriefingAction.Back or BriefingAction.EndShot))
            Assert.NotNull(info.Shot);
        // Holds in both directions: an objective text without a step to show it fails, and so does
        // a step without a text.
        Assert.Equal(info.BriefingObjective != null, actions.Contains(BriefingAction.Objective));
        Assert.All(info.Briefing.Where(s => s.Action == BriefingAction.Pause), s => Assert.True(s.Seconds > 0));
        Assert.False(string.IsNullOrEmpty(info.RecallObjective));
    }

    [Fact]
    public void Only_the_last_level_is_last_and_only_the_brake_failure_pays_nothing()
    {
        // Comparing with a one-element list checks both that the right level is marked and that no
        // second one is.
        Assert.Equal([LevelCatalog.Last], LevelCatalog.Levels.Where(l => l.IsLast).Select(l => l.Index));
        Assert.Equal([LevelCatalog.BrakeFailure], LevelCatalog.Levels.Where(l => l.Reward == 0).Select(l => l.Index));
        Assert.All(LevelCatalog.Levels.Where(l => l.Reward != 0), l => Assert.Equal(350, l.Reward));
    }

    [Fact]
    public void The_typed_keys_keep_the_strings_saved_games_hold()
    {
        using var log = new GameLog(null, echoToConsole: false);
        using var prefs = new PreferencesStore(log);
        // The five fixed whole-number keys get different values, so two of them swapped would show
        // up.
        prefs.Set(PrefKeys.SelectedLevel, 1);
        prefs.Set(PrefKeys.SelectedIndex, 2);
        prefs.Set(PrefKeys.UnlockedLevels, 3);
        prefs.Set(PrefKeys.Coins, 4);
        prefs.Set(PrefKeys.ControlButton, 5);
        prefs.Set(PrefKeys.Car(3), 1);
        prefs.Set(PrefKeys.Music, 0.25f);
        prefs.Set(PrefKeys.Sfx, 0.5f);
        prefs.Set(PrefKeys.First, 0.75f);

        // The whole store is compared, so a renamed, missing or additional key fails the test, as
        // does a value stored under the wrong type.
        Assert.Equal(new Dictionary<string, int>
        {
            ["SelectedLevel"] = 1,
            ["SelectedIndex"] = 2,
            ["UnlockedLevels"] = 3,
            ["Coins"] = 4,
            ["ControlButton"] = 5,
            ["Car3"] = 1,
        }, prefs.Ints);
        Assert.Equal(new Dictionary<string, float> { ["Music"] = 0.25f, ["Sfx"] = 0.5f, ["First"] = 0.75f }, prefs.Floats);
    }
}
