namespace Kerbside.Platform.Tests.Architecture;

/// <summary>
/// The code's arrows point one way: between projects (Desktop -> Content -> Game -> Platform) and between the
/// folders inside each project, in the order stated here. A file may use its own folder and any folder below it.
/// </summary>
public class FolderArrowTests
{
    /// <summary>Projects bottom first.</summary>
    internal static readonly string[] ProjectOrder = ["Platform", "Game", "Content", "Desktop"];

    /// <summary>Each project's folders bottom first; "" is the project's own top folder.</summary>
    internal static readonly Dictionary<string, string[]> FolderOrder = new()
    {
        ["Platform"] = ["Time", "App", "Prefs", "Input", "Scenes", "Rendering", "Physics", "Ui", "Animation", "Audio", "Advertising", "Vehicles", "Hosting"],
        ["Game"] = ["", "Progress", "Levels", "World", "Sounds", "Gameplay", "Missions", "Frontend", "Ads"],
        ["Content"] = ["Meshes", "Pictures", "Sounds", "City", "Prefabs", "World", "Routes", "Guide", "Autopilot", "Scenes", ""],
        ["Desktop"] = ["Rendering", "Ui", "Audio", "Input", "Lifetime", "Bench", ""],
    };

    /// <summary>
    /// Arrows let run back up, each by the file that has it and the namespace it reaches: none are left. Nothing
    /// new goes in; the list stays so that a stale entry is caught if one is ever needed for a move in steps.
    /// </summary>
    internal static readonly (string File, string Uses)[] KnownBackward = [];

    private static readonly Lazy<List<SourceFile>> Sources = new(() => SourceFile.ReadAll(RepositoryRoot()));

    [Fact]
    public void Every_arrow_runs_down_between_projects_and_between_folders()
    {
        var known = KnownBackward.Select(k => (k.File, k.Uses)).ToHashSet();
        var broken = ArrowCheck.Violations(Sources.Value).Where(v => !known.Contains((v.File, v.Uses))).ToList();

        Assert.True(broken.Count == 0, "Arrows that run back up:\n" + string.Join("\n", broken));
    }

    [Fact]
    public void Every_folder_has_a_place_in_the_order()
    {
        var missing = Sources.Value
            .Where(f => !FolderOrder[f.Project].Contains(f.Folder))
            .Select(f => $"{f.Project}/{f.Folder}")
            .Distinct()
            .ToList();

        Assert.True(missing.Count == 0, "Folders with no place in the order (add them to it): " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_allowed_backward_arrow_still_exists()
    {
        var found = ArrowCheck.Violations(Sources.Value).Select(v => (v.File, v.Uses)).ToHashSet();
        var stale = KnownBackward.Where(k => !found.Contains((k.File, k.Uses))).ToList();

        Assert.True(stale.Count == 0,
            "These arrows no longer run back up: remove this entry from the known backward arrows:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void Platform_and_desktop_have_no_backward_arrow_at_all() =>
        Assert.DoesNotContain(KnownBackward, k => k.File.StartsWith("Kerbside.Platform/", StringComparison.Ordinal) || k.File.StartsWith("Kerbside.Desktop/", StringComparison.Ordinal));

    // A file of a small made-up tree, and the arrow the check must report (null: none).
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "Kerbside.Platform/Scenes/A.cs", "using Kerbside.Platform.Hosting;", "Kerbside.Platform.Hosting" },
        { "Kerbside.Platform/Hosting/A.cs", "using Kerbside.Platform.Scenes;", null },
        { "Kerbside.Platform/Scenes/A.cs", "using Kerbside.Platform.Scenes;", null },
        { "Kerbside.Platform/Time/A.cs", "using Kerbside.Game.Levels;", "Kerbside.Game.Levels" },
        { "Kerbside.Game/World/A.cs", "using Kerbside.Platform.Hosting;", null },
        { "Kerbside.Game/World/A.cs", "using Host = Kerbside.Game.Ads.AdsManager;", "Kerbside.Game.Ads" },
        { "Kerbside.Game/World/A.cs", "using static Kerbside.Game.Ads.AdsManager;", "Kerbside.Game.Ads" },
        { "Kerbside.Game/World/A.cs", "class A { Kerbside.Game.Ads.AdsManager? m; }", "Kerbside.Game.Ads" },
        { "Kerbside.Game/World/A.cs", "class A { global::Kerbside.Content.World.X? m; }", "Kerbside.Content.World" },
        { "Kerbside.Game/World/A.cs", "// using Kerbside.Game.Ads;\n/* Kerbside.Game.Ads.X */ class A { string s = \"Kerbside.Game.Ads\"; }", null },
        { "Kerbside.Content/Scenes/A.cs", "using Jitter2;", "Jitter2" },
        { "Kerbside.Platform/Physics/A.cs", "using Jitter2;", null },
        { "Kerbside.Desktop/Bench/A.cs", "class A { Top t; }", "Kerbside.Desktop" },
        { "Kerbside.Desktop/Bench/A.cs", "class A { int Topmost; } // Top", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_reads_usings_qualified_names_and_the_top_folder(string path, string text, string? reported)
    {
        // The desktop's top folder declares a type, so a subfolder naming it reaches up without a using.
        var files = new List<SourceFile> { SourceFile.Parse(path, text), SourceFile.Parse("Kerbside.Desktop/Top.cs", "namespace Kerbside.Desktop;\npublic class Top { }") };

        var found = ArrowCheck.Violations(files).Where(v => v.File == path).ToList();

        if (reported == null) Assert.Empty(found);
        else
        {
            var v = Assert.Single(found);
            Assert.Equal(reported, v.Uses);
            Assert.Contains(path, v.ToString());
            Assert.Contains(reported, v.ToString());
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kerbside.sln"))) return dir.FullName;
        throw new InvalidOperationException($"No Kerbside.sln above {AppContext.BaseDirectory}.");
    }
}
