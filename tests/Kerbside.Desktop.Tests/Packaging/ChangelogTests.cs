/*
 * Ties CHANGELOG.md to the built program: the first dated version heading must match what
 * --version prints, and that version must have a link line of its own.
 */
using System.Text.RegularExpressions;

namespace Kerbside.Desktop.Tests.Packaging;

public class ChangelogTests
{
    [Fact]
    public void The_changelogs_top_entry_is_the_version_the_program_reports()
    {
        var lines = File.ReadAllLines(Tools.InRepository("CHANGELOG.md"));
        // Headings that do not fit the pattern are passed over here, so the next assertion refuses
        // any second-level heading without a bracket.
        var top = lines.Select(l => Regex.Match(l, @"^## \[(\d+\.\d+\.\d+[^\]]*)\] - (\d{4}-\d{2}-\d{2})$")).FirstOrDefault(m => m.Success);
        Assert.True(top != null, "CHANGELOG.md has no entry like '## [1.2.3] - 2027-01-01'");
        Assert.DoesNotContain(lines, l => l.StartsWith("## ", StringComparison.Ordinal) && !l.StartsWith("## [", StringComparison.Ordinal));

        var version = ProgramRunner.Run("--version");

        Assert.Equal($"Kerbside {top.Groups[1].Value}", version.Output.Trim());
        // Each entry's version links to its release.
        Assert.Contains(lines, l => l.StartsWith($"[{top.Groups[1].Value}]: ", StringComparison.Ordinal));
    }
}
