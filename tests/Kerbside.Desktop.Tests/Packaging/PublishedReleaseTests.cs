using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Kerbside.Desktop.Tests.Packaging;

[Collection("Published release")]
public class PublishedReleaseTests(PublishedRelease release)
{
    [Fact]
    public void Two_publishes_of_one_commit_give_the_same_bytes()
    {
        var again = ProgramRunner.TempDir();
        try
        {
            var r = PublishedRelease.Publish(again);
            Assert.True(r.ExitCode == 0, r.Error);
            foreach (var file in new[] { release.Tarball, release.Deb })
            {
                var other = Path.Combine(again, Path.GetFileName(file));
                Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(other)), $"{Path.GetFileName(file)} differs between two publishes");
            }
        }
        finally
        {
            Directory.Delete(again, true);
        }

        // What makes it so: names in order, the commit's time, one owner.
        var commitTime = long.Parse(Tools.Run("git", ["-C", Tools.RepositoryRoot, "log", "-1", "--format=%ct"]).Output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
        using var gz = new GZipStream(File.OpenRead(release.Tarball), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        var names = new List<string>();
        while (tar.GetNextEntry() is { } entry)
        {
            names.Add(entry.Name);
            Assert.Equal(commitTime, entry.ModificationTime.ToUnixTimeSeconds());
            Assert.Equal((0, 0), (entry.Uid, entry.Gid));
        }
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
    }

    [Fact]
    public void The_whole_career_autoplays_from_the_published_program()
    {
        var r = Tools.Run(release.Program, ["--headless", "--autoplay", "--career"], workingDirectory: release.Folder);

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Contains("all 15 levels completed", r.Output);
    }

    [WindowFact]
    public void A_level_draws_from_the_published_program()
    {
        var dir = ProgramRunner.TempDir();
        var shot = Path.Combine(dir, "level.png");
        var r = Tools.Run(release.Program, ["--data-dir", dir, "--level", "3", "--frames", "60", "--size", "640x360", "--screenshot", shot]);

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        AssertDrawn(shot);
    }

    // ICU is masked for the runtime by hiding every copy of it, and the SDK by hiding the folders dotnet lives in,
    // in a mount namespace of the test's own; the program runs with a bare environment.
    [MountNamespaceFact]
    public void The_program_starts_and_plays_without_the_sdk_and_without_icu()
    {
        var home = ProgramRunner.TempDir();
        var script = $$"""
            set -e
            {{HideSdkAndIcu()}}
            if command -v dotnet >/dev/null && dotnet --info >/dev/null 2>&1; then echo "dotnet still runs" >&2; exit 90; fi
            for lib in $(ldconfig -p | awk '/libicu/ { print $NF }'); do
              if head -c 4 "$lib" | grep -q ELF; then echo "$lib still readable" >&2; exit 91; fi
            done
            cd "$1"
            env -i PATH=/usr/bin:/bin HOME="$2" ./kerbside --version
            env -i PATH=/usr/bin:/bin HOME="$2" ./kerbside --headless --autoplay --level 1
            """;

        var r = Tools.Run("unshare", ["--mount", "--propagation", "private", "bash", "-c", script, "hide", release.Folder, home]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.StartsWith("Kerbside ", r.Output);
        Assert.Contains("Autoplay level 1: completed", r.Output);
    }

    // A window needs the system's OpenGL, and Mesa's software renderer links ICU itself (through libxml2), so here
    // the SDK is hidden and the check is that the program never asks for ICU: only Mesa's libraries load it.
    [MountNamespaceFact(NeedsWindow = true)]
    public void A_level_draws_without_the_sdk_and_the_program_never_loads_icu()
    {
        var dir = ProgramRunner.TempDir();
        var shot = Path.Combine(dir, "level.png");
        var script = $"""
            set -e
            {HideSdk()}
            cd "$1"
            env -i PATH=/usr/bin:/bin HOME="$2" DISPLAY="$DISPLAY" LD_DEBUG=files ./kerbside --data-dir "$2" --level 1 --frames 30 --size 640x360 --screenshot "$2/level.png"
            """;

        var r = Tools.Run("unshare", ["--mount", "--propagation", "private", "bash", "-c", script, "hide", release.Folder, dir]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error[^Math.Min(4000, r.Error.Length)..]}");
        AssertDrawn(shot);
        var icuLoads = r.Error.Split('\n').Where(l => Regex.IsMatch(l, @"file=libicu\S*\s.*(dynamically loaded by|needed by)")).ToList();
        Assert.All(icuLoads, l => Assert.Matches(@"needed by /\S*lib(icu|xml2)", l));
    }

    private static string HideSdk() => """
        for d in "$(dirname "$(readlink -f "$(command -v dotnet)")")" "$HOME/.dotnet" "${DOTNET_ROOT:-}"; do
          [ -n "$d" ] && [ -d "$d" ] && mount -t tmpfs none "$d"
        done
        """;

    private static string HideSdkAndIcu() => HideSdk() + """

        for lib in $(ldconfig -p | awk '/libicu/ { print $NF }'); do mount --bind /dev/null "$(readlink -f "$lib")"; done
        """;

    private static void AssertDrawn(string png)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0, "the screenshot does not load");
            var colours = new HashSet<uint>();
            for (var y = 0; y < image.Height; y += 16)
                for (var x = 0; x < image.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            Assert.True(colours.Count > 20, $"the screenshot is nearly one colour ({colours.Count} colours)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>
/// A test that hides parts of the system in a mount namespace of its own: skipped, with the reason, where the
/// namespace cannot be made (it needs root, as scripts/test.sh has on CI), or with no display when it needs one.
/// </summary>
public sealed class MountNamespaceFactAttribute : FactAttribute
{
    private static readonly bool Available = Tools.Find("unshare") != null && Tools.Run("unshare", "--mount", "true").ExitCode == 0;

    public MountNamespaceFactAttribute()
    {
        if (!Available) Skip = "cannot make a mount namespace here (unshare --mount needs root).";
    }

    public bool NeedsWindow
    {
        get => false;
        init
        {
            if (value && Skip == null && DesktopHost.NoDisplayReason() is { } reason) Skip = $"Window test skipped: {reason}. Run scripts/test.sh, which starts Xvfb.";
        }
    }
}
