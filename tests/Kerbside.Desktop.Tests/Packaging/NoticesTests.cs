/*
 * Checks the third-party notices by running the notices script through MakeNotices, with its
 * output in a new temporary folder each time. One test gives it the deps.json left by publishing,
 * looks for each component and its licence words, then compares the result with the notices in the
 * unpacked release. The other uses DepsWith to add a package the script has no licence for and
 * expects it to fail. The release fixture has to be built first, since it both leaves the
 * deps.json and unpacks the release.
 */
namespace Kerbside.Desktop.Tests.Packaging;

// The publish the collection makes leaves the deps.json these read.
[Collection("Published release")]
public class NoticesTests(PublishedRelease release)
{
    private static string Deps => Tools.InRepository("src", "Kerbside.Desktop", "obj", "Release", "net10.0", "linux-x64", "kerbside.deps.json");

    private static ProgramRunner.Result MakeNotices(string deps, string output) =>
        Tools.Run("bash", [Tools.InRepository("scripts", "third-party-notices.sh"), deps, output]);

    // The deps.json a publish leaves, with one more package in it.
    private static string DepsWith(string extraPackage)
    {
        // The text is edited in place rather than parsed, so the marker has to match exactly, with
        // its two-space indent and plain line feed. The assertion stops the test if that layout
        // changes, before anything is inserted at a wrong position.
        var text = File.ReadAllText(Deps);
        var at = text.IndexOf("  \"libraries\": {\n", StringComparison.Ordinal);
        Assert.True(at >= 0, "no libraries in deps.json");
        at += "  \"libraries\": {\n".Length;
        // The entry ends in a comma because it goes in front of the existing libraries; the JSON
        // stays valid only while at least one follows it.
        var entry = $"    \"{extraPackage}\": {{\n      \"type\": \"package\",\n      \"serviceable\": true,\n      \"sha512\": \"\",\n      \"path\": \"x\"\n    }},\n";
        var path = Path.Combine(ProgramRunner.TempDir(), "kerbside.deps.json");
        File.WriteAllText(path, text.Insert(at, entry));
        return path;
    }

    [Fact]
    public void Every_component_the_program_carries_is_in_the_notices_with_its_licence_text()
    {
        var output = Path.Combine(ProgramRunner.TempDir(), "NOTICES.txt");
        var r = MakeNotices(Deps, output);

        Assert.True(r.ExitCode == 0, r.Error);
        var text = File.ReadAllText(output);
        // The runtime, the packages, raylib and what it compiles in, and the font; each with its licence words.
        foreach (var (component, licenceWords) in new[]
                 {
                     ("Microsoft.NETCore.App.Runtime.linux-x64", "Permission is hereby granted"),
                     ("Raylib-cs 7.0.2", "This software is provided 'as-is'"),
                     ("raylib 5.5", "Ramon Santamaria"),
                     ("GLFW", "Camilla Löwy"),
                     ("miniaudio", "MIT No Attribution"),
                     ("stb_image", "Sean Barrett"),
                     ("cgltf", "Johannes Kuhlmann"),
                     ("Jitter2 2.13.0", "MIT License"),
                     ("System.CommandLine", ".NET Foundation and Contributors"),
                     ("DejaVu fonts", "Bitstream"),
                 })
        {
            // The licence search starts at the component's first mention, so words that stand only
            // earlier in the notices do not count for it.
            var at = text.IndexOf(component, StringComparison.Ordinal);
            Assert.True(at >= 0, $"{component} is not in the notices");
            Assert.True(text.IndexOf(licenceWords, at, StringComparison.Ordinal) > at, $"no licence text after {component}");
        }
        Assert.Contains(".NET Runtime uses third-party libraries", text);
        // The notices are made a second time here and must equal the packaged ones exactly, so the
        // script has to give the same text for the same deps.json.
        Assert.Equal(text, File.ReadAllText(release.InFolder("licenses", "THIRD-PARTY-NOTICES.txt")));
    }

    [Fact]
    public void A_published_package_without_a_licence_source_fails_the_notices_naming_it()
    {
        var output = Path.Combine(ProgramRunner.TempDir(), "NOTICES.txt");
        var r = MakeNotices(DepsWith("Some.New.Package/1.2.3"), output);

        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("Some.New.Package/1.2.3", r.Error);
        // A failed run must leave no output file, or an incomplete one could be taken for the real
        // notices.
        Assert.False(File.Exists(output));
    }
}
