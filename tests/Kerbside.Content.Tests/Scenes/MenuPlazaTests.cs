/*
 * Feeds plaza text to the parser and plaza files to the loader, and checks how each deals with
 * good and bad input. PlazaLayout.Parse throws an InvalidDataException that names the source, the
 * line and the problem. PlazaLayout.LoadOrBuiltIn instead adds one message to the caller's list
 * and returns the built-in plaza. Tests that need a file write it in a temporary directory of
 * their own and delete that at the end. The others measure the mesh of a very full plaza and the
 * view past the built-in one.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Scenes;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>The menu's plaza is read from its data file; a broken file never stops the menu.</summary>
public sealed class MenuPlazaTests
{
    [Theory]
    [InlineData("[lamps]\n1 2 3\n", "plaza.map line 2: expected x z.")]
    [InlineData("[lamps]\n1 north\n", "plaza.map line 2: 'north' is not a number.")]
    [InlineData("[buildings]\n0 0 10 10 20\n", "plaza.map line 2: a building needs x z width depth height colour.")]
    [InlineData("[buildings]\n0 0 10 0 20 #aabbcc\n", "plaza.map line 2: a building's size must be above 0.")]
    [InlineData("[buildings]\n0 0 10 10 20 red\n", "plaza.map line 2: 'red' is not a colour like #a1b2c3.")]
    [InlineData("# fine\n[fountains]\n", "plaza.map line 2: unknown section [fountains].")]
    [InlineData("1 2\n", "plaza.map line 1: an entry before any section.")]
    [InlineData("[trees]\nNaN 2\n", "plaza.map line 2: 'NaN' is not a number.")]
    public void BadLinesNameTheFileTheLineAndTheProblem(string text, string expected)
    {
        var ex = Assert.Throws<InvalidDataException>(() => PlazaLayout.Parse(text, PlazaLayout.FileName));
        Assert.Equal(expected, ex.Message);
    }

    /// <summary>
    /// Null stands for a file that is never written. The other rows expect the parser's own message
    /// with the fallback sentence added.
    /// </summary>
    [Theory]
    [InlineData(null, "plaza.map: not found next to the program; using the built-in copy.")]
    [InlineData("[trees]\n1 2 3\n", "plaza.map line 2: expected x z. Using the built-in copy.")]
    [InlineData("\u0001\u0002garbage", "plaza.map line 1: an entry before any section. Using the built-in copy.")]
    public void AnUnusableFileFallsBackToTheBuiltInPlaza(string? content, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-plaza-");
        try
        {
            var path = Path.Combine(dir.FullName, PlazaLayout.FileName);
            if (content != null) File.WriteAllText(path, content);
            var problems = new List<string>();

            var plaza = PlazaLayout.LoadOrBuiltIn(path, problems);

            // Assert.Single fails on none and on several, so one bad file must give exactly one
            // message; it returns that message for the comparison.
            Assert.Equal(problem, Assert.Single(problems));
            var builtIn = PlazaLayout.BuiltIn();
            Assert.Equal(builtIn.Buildings, plaza.Buildings);
            Assert.Equal(builtIn.Trees, plaza.Trees);
            // The menu still prepares, and says what it fell back on.
            var assets = MainMenuScene.Prepare(_ => { }, plazaPath: path);
            Assert.Contains(problem, assets.Problems);
            // Equal vertex positions show that the scene's own preparation, given the same bad
            // path, also built its mesh from the built-in plaza.
            Assert.Equal(MainMenuPlaza.PlazaMesh(builtIn).Positions, assets.Plaza.Positions);
        }
        finally
        {
            // Runs when an assertion fails too, so no directory is left behind.
            dir.Delete(recursive: true);
        }
    }

    public static TheoryData<string, string> OutOfBounds() => new()
    {
        { "[buildings]\n0 0 1e30 1e30 1e30 #aabbcc\n", "plaza.map line 2: a building may be at most 60 m wide and deep and 100 m high." },
        { "[buildings]\n0 0 10 10 10000 #aabbcc\n", "plaza.map line 2: a building may be at most 60 m wide and deep and 100 m high." },
        { "[buildings]\n1e30 0 10 10 10 #aabbcc\n", "plaza.map line 2: '1e30' is beyond the plaza's 120 m either way." },
        { "[lamps]\n0 -121\n", "plaza.map line 2: '-121' is beyond the plaza's 120 m either way." },
        { "[trees]\n" + string.Concat(Enumerable.Range(0, 300).Select(i => $"{i % 40} {i / 40}\n")), "plaza.map line 102: more than 100 entries in [trees]." },
        { "[shelters]\n" + string.Concat(Enumerable.Repeat("5 5\n", 21)), "plaza.map line 22: more than 20 entries in [shelters]." },
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void A_plaza_out_of_bounds_gets_one_line_and_the_built_in_copy(string content, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-plaza-");
        var path = Path.Combine(dir.FullName, PlazaLayout.FileName);
        File.WriteAllText(path, content);
        var problems = new List<string>();

        var plaza = PlazaLayout.LoadOrBuiltIn(path, problems);

        Assert.Equal(problem + " Using the built-in copy.", Assert.Single(problems));
        Assert.Equal(PlazaLayout.BuiltIn().Buildings, plaza.Buildings);
        dir.Delete(recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_plaza_that_is_a_pipe_or_dev_zero_gets_one_line_and_the_built_in_copy(bool pipe)
    {
        // Named pipes made through libc and /dev/zero are tried on Linux only; elsewhere the test
        // ends here.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("kerbside-plaza-");
        var path = Path.Combine(dir.FullName, PlazaLayout.FileName);
        // The mode is octal 600, read and write for the owner, and mkfifo returns 0 on success.
        // Opening a pipe that has no writer blocks, and /dev/zero never ends, so the loader must
        // look at the kind of file before it reads, or this test would hang.
        if (pipe) Assert.Equal(0, MakeFifo(path, 0b110_000_000));
        else File.CreateSymbolicLink(path, "/dev/zero");
        var problems = new List<string>();

        var plaza = PlazaLayout.LoadOrBuiltIn(path, problems);

        Assert.Contains("is not a regular file", Assert.Single(problems), StringComparison.Ordinal);
        Assert.Equal(PlazaLayout.BuiltIn().Trees, plaza.Trees);
        dir.Delete(recursive: true);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public void The_fullest_plaza_the_bounds_allow_still_builds_its_mesh()
    {
        // 100 trees and 20 shelters are exactly the counts the limits allow, and the buildings
        // have the largest size at the furthest coordinate. If a limit is raised, raise the
        // numbers here too, or the test no longer covers the fullest plaza.
        var text = new System.Text.StringBuilder("[buildings]\n");
        for (var i = 0; i < 40; i++) text.Append("120 -120 60 60 100 #aabbcc\n");
        text.Append("[trees]\n").Append(string.Concat(Enumerable.Repeat("-120 120\n", 100)));
        text.Append("[lamps]\n").Append(string.Concat(Enumerable.Repeat("1 1\n", 50)));
        text.Append("[shelters]\n").Append(string.Concat(Enumerable.Repeat("2 2\n", 20)));

        var mesh = MainMenuPlaza.PlazaMesh(PlazaLayout.Parse(text.ToString(), "test"));

        Assert.InRange(mesh.Positions.Length, 1, Kerbside.Platform.Rendering.MeshData.MaxVertices);
    }

    [Fact]
    public void AGoodFileIsUsed()
    {
        // Covers fractions, negative numbers and a section without entries, which gives an empty
        // list rather than an error.
        var plaza = PlazaLayout.Parse("[buildings]\n-4.5 6 10 12 30 #102030\n[trees]\n1 2\n[lamps]\n[shelters]\n3 -4\n", "test");

        var b = Assert.Single(plaza.Buildings);
        Assert.Equal((-4.5f, 6f, 10f, 12f, 30f), (b.X, b.Z, b.Width, b.Depth, b.Height));
        Assert.Equal([new Vector2(1, 2)], plaza.Trees);
        Assert.Empty(plaza.Lamps);
        Assert.Equal([new Vector2(3, -4)], plaza.Shelters);
    }

    [Fact]
    public void NothingOfTheShippedPlazaBlocksTheMenuCameraView()
    {
        var plaza = PlazaLayout.BuiltIn();
        Assert.NotEmpty(plaza.Buildings);
        // The menu camera stands at x 13.5, z 16.5 and looks at the turntable in the middle.
        var camera = new Vector2(13.5f, 16.5f);
        // Distance from p to the line of sight, which runs from the turntable at the origin to the
        // camera. Clamping t to 0..1 measures points beyond either end to that end. A lamp at (5,
        // 5) gives t = 150 / 454.5 = 0.33 and a distance of about 0.7, so it would fail the limit
        // of 3.
        static float DistanceToSight(Vector2 p, Vector2 to)
        {
            var t = Math.Clamp(Vector2.Dot(p, to) / to.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, to * t);
        }
        Assert.All(plaza.Trees.Concat(plaza.Lamps), p => Assert.True(DistanceToSight(p, camera) > 3f, $"{p} stands in the camera's view"));
        // One axis beyond 29 is enough: a building at (30, 0) passes, one at (20, 20) does not.
        Assert.All(plaza.Buildings, b => Assert.True(MathF.Abs(b.X) > 29 || MathF.Abs(b.Z) > 29, $"{b} stands on the plaza"));
    }
}
