/*
 * Checks the released tarball, the .deb and the packaging sources against what desktop systems
 * expect of them. The tests share one PublishedRelease, read its unpacked folder, and run the
 * program itself for its version and help, so the metadata and manual page are compared with what
 * the program prints. The .deb and the Flatpak build are unpacked or installed into temporary
 * folders, which leaves the shared folder as it was. AssertValid adds the outside validators where
 * they are present.
 */
using System.Text.RegularExpressions;

namespace Kerbside.Desktop.Tests.Packaging;

/// <summary>What a distribution checks of the released files, with its own validators where they are installed.</summary>
[Collection("Published release")]
public class ReleaseMetadataTests(PublishedRelease release)
{
    private const string AppId = "io.github.kerbside.Kerbside";

    private static void AssertValid(string tool, params string[] args)
    {
        // Without the tool this returns quietly and the test goes on, so the test's own assertions
        // are all that is checked on such a machine.
        if (Tools.Find(tool) is not { } path) return;
        var r = Tools.Run(path, args);
        Assert.True(r.ExitCode == 0, $"{tool} {string.Join(' ', args)}: exit {r.ExitCode}\n{r.Output}\n{r.Error}");
    }

    [Fact]
    public void The_tarball_holds_the_menu_entry_icons_metadata_manual_page_and_notices_and_they_validate()
    {
        foreach (var file in new[] { "kerbside", "libraylib.so", "README.txt", "LICENSE", "CHANGELOG.md", "install-desktop-entry.sh", "licenses/THIRD-PARTY-NOTICES.txt", "share/applications/kerbside.desktop", $"share/metainfo/{AppId}.metainfo.xml", "share/man/man6/kerbside.6", "share/icons/hicolor/256x256/apps/kerbside.png" })
            Assert.True(File.Exists(release.InFolder(file.Split('/'))), $"{file} is not in the tarball");
        AssertValid("desktop-file-validate", release.InFolder("share", "applications", "kerbside.desktop"));
        AssertValid("appstreamcli", "validate", "--no-net", release.InFolder("share", "metainfo", $"{AppId}.metainfo.xml"));
    }

    [Fact]
    public void The_metadata_names_this_release_and_screenshots_the_repository_holds()
    {
        var xml = System.Xml.Linq.XDocument.Load(Tools.InRepository("packaging", $"{AppId}.metainfo.xml"));
        // The program prints its name before the version, so "Kerbside 1.2.0" is cut to "1.2.0"
        // for the comparison.
        var version = Tools.Run(release.Program, "--version").Output.Trim()["Kerbside ".Length..];

        // Only the first release element in document order is compared, so the entry for the
        // current version has to stand at the top of the list.
        Assert.Equal(version, xml.Descendants("release").First().Attribute("version")?.Value);
        Assert.Equal(["keyboard", "pointing", "gamepad"], xml.Descendants("supports").SelectMany(e => e.Elements("control")).Select(c => c.Value));
        var shots = xml.Descendants("image").Select(i => i.Value.Trim()).ToList();
        Assert.NotEmpty(shots);
        foreach (var url in shots)
        {
            // The group keeps the path from "packaging/" on, which is then looked up in the
            // checkout. A URL of another shape gives no match and an empty group, which the next
            // line rejects.
            var file = Regex.Match(url, @"/(packaging/screenshots/[^/]+\.png)$").Groups[1].Value;
            Assert.True(file != "" && File.Exists(Tools.InRepository(file.Split('/'))), $"{url} is not a screenshot in packaging/screenshots");
        }
    }

    [Fact]
    public void The_deb_installs_the_program_and_the_desktop_files_and_lintian_passes()
    {
        var listing = Tools.Run("dpkg-deb", "-c", release.Deb).Output;
        // The space in front of each path ties it to the start of the name column in the listing,
        // so a longer path that merely ends the same way does not match.
        foreach (var path in new[] { "./usr/games/kerbside", "./usr/lib/games/kerbside/kerbside", "./usr/share/applications/kerbside.desktop", $"./usr/share/metainfo/{AppId}.metainfo.xml", "./usr/share/man/man6/kerbside.6.gz", "./usr/share/icons/hicolor/48x48/apps/kerbside.png", "./usr/share/doc/kerbside/copyright" })
            Assert.Contains(" " + path, listing);

        var root = ProgramRunner.TempDir();
        Assert.Equal(0, Tools.Run("dpkg-deb", "-x", release.Deb, root).ExitCode);
        // The package is extracted, not installed, so the launcher in usr/games has to find the
        // program from a root other than the system's.
        var run = Tools.Run(Path.Combine(root, "usr", "games", "kerbside"), "--version");
        Assert.True(run.ExitCode == 0 && run.Output.StartsWith("Kerbside ", StringComparison.Ordinal), run.Output + run.Error);

        AssertValid("lintian", "--fail-on", "error,warning", release.Deb);
    }

    // flatpak-builder needs the freedesktop runtime, which cannot be fetched here: run the manifest's own build
    // commands on the unpacked tarball with a folder of the test's own as /app, and check what they install.
    [Fact]
    public void The_flatpak_manifest_installs_the_published_build_under_the_application_id()
    {
        var manifestPath = Tools.InRepository("packaging", "flatpak", $"{AppId}.yml");
        if (Tools.Find("flatpak-builder") is { } builder) Assert.Equal(0, Tools.Run(builder, "--show-manifest", manifestPath).ExitCode);
        var manifest = File.ReadAllLines(manifestPath);
        Assert.Contains(manifest, l => l.Trim() == $"id: {AppId}");
        // The tarball's name carries the version, so the manifest has to be updated with each new
        // version for this to hold.
        Assert.Contains(manifest, l => l.Trim() == "path: ../../dist/" + Path.GetFileName(release.Tarball));
        // Reads the list without a YAML parser: it ends at the first line indented by fewer than
        // six spaces, and only lines starting with a dash are kept. A line "      - install -D a
        // /app/a" becomes "install -D a /app/a"; each command must therefore fit on one line.
        var commands = manifest.SkipWhile(l => l.Trim() != "build-commands:").Skip(1)
            .TakeWhile(l => l.StartsWith("      ", StringComparison.Ordinal))
            .Where(l => l.TrimStart().StartsWith("- ", StringComparison.Ordinal))
            .Select(l => l.TrimStart()[2..]).ToList();
        Assert.NotEmpty(commands);
        var app = Path.Combine(ProgramRunner.TempDir(), "app");
        // Only /app as a whole leading folder is replaced: in
        // "/app/share/icons/hicolor/128x128/apps/x.png" the start changes and "/apps" stays. With
        // set -e the first failing command fails the build.
        var script = "set -e\n" + string.Join('\n', commands.Select(c => Regex.Replace(c, @"(?<![\w/])/app(?=/|\s|$)", app)));
        // The build folder must not exist yet: cp -r then makes it the copy itself, where an
        // existing one would receive the release as a subfolder and the commands' relative paths
        // would miss.
        var build = Path.Combine(ProgramRunner.TempDir(), "build");
        Assert.Equal(0, Tools.Run("cp", "-r", release.Folder, build).ExitCode);

        var r = Tools.Run("bash", ["-c", script], workingDirectory: build);

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var desktop = Path.Combine(app, "share", "applications", $"{AppId}.desktop");
        Assert.Contains($"Icon={AppId}", File.ReadAllLines(desktop));
        Assert.True(File.Exists(Path.Combine(app, "share", "icons", "hicolor", "128x128", "apps", $"{AppId}.png")));
        Assert.True(File.Exists(Path.Combine(app, "share", "man", "man6", "kerbside.6")));
        var metainfo = Path.Combine(app, "share", "metainfo", $"{AppId}.metainfo.xml");
        // The angle brackets make this match an element's whole text, not a longer name that
        // contains it.
        Assert.Contains($">{AppId}.desktop<", File.ReadAllText(metainfo));
        Assert.Equal(0, Tools.Run(Path.Combine(app, "bin", "kerbside"), "--version").ExitCode);
        AssertValid("desktop-file-validate", desktop);
        AssertValid("appstreamcli", "validate", "--no-net", metainfo);
    }

    [Fact]
    public void The_manual_page_lists_every_option_of_help_as_help_describes_it()
    {
        var help = Tools.Run(release.Program, "--help").Output.Split('\n');
        // Takes the lines between the heading and the next blank one, and splits each at its first
        // run of two or more spaces. "  --data-dir <DIR>  Some text" gives "--data-dir <DIR>" and
        // "Some text", as the single space inside the name does not split it.
        var options = help.SkipWhile(l => l != "Options:").Skip(1).TakeWhile(l => l.Trim() != "")
            .Select(l => Regex.Match(l, @"^  (\S.*?)\s{2,}(\S.*)$")).Where(m => m.Success)
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value.Trim())).ToList();
        // Guards the comparison below, which would also pass if neither list had been parsed and
        // both were empty.
        Assert.Contains(options, o => o.Item1 == "--data-dir <DIR>");

        var page = File.ReadAllLines(release.InFolder("share", "man", "man6", "kerbside.6"));
        var section = page.SkipWhile(l => l != ".SH OPTIONS").Skip(1).TakeWhile(l => !l.StartsWith(".SH", StringComparison.Ordinal)).ToArray();
        var entries = new List<(string, string)>();
        // An entry is three lines: .TP, the option after .B, and its description. Only one
        // description line is read, so the page must not wrap it; the bound keeps i + 2 inside the
        // section.
        for (var i = 0; i + 2 < section.Length; i++)
            if (section[i] == ".TP" && section[i + 1].StartsWith(".B ", StringComparison.Ordinal))
                entries.Add((Unroff(section[i + 1][3..]), Unroff(section[i + 2])));

        // Compares order as well as content, so the page has to list the options in the order help
        // prints them.
        Assert.Equal(options, entries);
        Assert.Contains(page, l => l.StartsWith(".TH KERBSIDE 6 ", StringComparison.Ordinal) && l.Contains(Tools.Run(release.Program, "--version").Output.Trim(), StringComparison.Ordinal));
    }

    /// <summary>
    /// Undoes the roff escapes so the text can be compared with help: "\-\-data\-dir" becomes
    /// "--data-dir".
    /// </summary>
    private static string Unroff(string line) => line.Replace("\\-", "-", StringComparison.Ordinal).Replace("\\e", "\\", StringComparison.Ordinal).Replace("\\&", "", StringComparison.Ordinal);
}
