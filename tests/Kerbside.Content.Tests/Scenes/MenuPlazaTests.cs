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

            Assert.Equal(problem, Assert.Single(problems));
            var builtIn = PlazaLayout.BuiltIn();
            Assert.Equal(builtIn.Buildings, plaza.Buildings);
            Assert.Equal(builtIn.Trees, plaza.Trees);
            // The menu still prepares, and says what it fell back on.
            var assets = MainMenuScene.Prepare(_ => { }, plazaPath: path);
            Assert.Contains(problem, assets.Problems);
            Assert.Equal(MainMenuPlaza.PlazaMesh(builtIn).Positions, assets.Plaza.Positions);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AGoodFileIsUsed()
    {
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
        static float DistanceToSight(Vector2 p, Vector2 to)
        {
            var t = Math.Clamp(Vector2.Dot(p, to) / to.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, to * t);
        }
        Assert.All(plaza.Trees.Concat(plaza.Lamps), p => Assert.True(DistanceToSight(p, camera) > 3f, $"{p} stands in the camera's view"));
        Assert.All(plaza.Buildings, b => Assert.True(MathF.Abs(b.X) > 29 || MathF.Abs(b.Z) > 29, $"{b} stands on the plaza"));
    }
}
