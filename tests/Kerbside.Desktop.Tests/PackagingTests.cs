/*
 * Checks the application icon twice: as pixels painted in memory by AppIcon, and as the PNG files
 * the program writes when started with --write-icons.
 */
using Kerbside.Content.Pictures;
using Raylib_cs;

namespace Kerbside.Desktop.Tests;

public class PackagingTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_the_bus_in_the_middle(int size)
    {
        var p = AppIcon.Paint(size);

        Assert.Equal((size, size), (p.Width, p.Height));
        // Pixels are stored row by row, four bytes each, with alpha last.
        byte Alpha(int x, int y) => p.Pixels[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // The bus body is yellow: red and green well above blue just below the middle.
        var i = (size * 5 / 8 * size + size / 2) * 4;
        // The sample sits on the middle column, five eighths of the way down: at size 16 that is x
        // 8, y 10, so byte (10 * 16 + 8) * 4 = 672.
        Assert.True(p.Pixels[i] > 200 && p.Pixels[i + 1] > 120 && p.Pixels[i + 2] < 100, $"not the bus's yellow at the middle: {p.Pixels[i]},{p.Pixels[i + 1]},{p.Pixels[i + 2]}");
    }

    [Fact]
    public void Write_icons_leaves_one_png_per_size_and_a_bad_folder_is_one_line()
    {
        var dir = Path.Combine(ProgramRunner.TempDir(), "icons");
        var r = ProgramRunner.Run("--write-icons", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Equal("", r.Output);
        foreach (var size in AppIcon.Sizes)
        {
            var image = Raylib.LoadImage(Path.Combine(dir, $"kerbside-{size}.png"));
            Assert.Equal((size, size), (image.Width, image.Height));
            Raylib.UnloadImage(image);
        }

        // A plain file as the parent makes the icons folder impossible to create.
        var blocked = Path.Combine(ProgramRunner.TempDir(), "file");
        File.WriteAllText(blocked, "");
        var bad = ProgramRunner.Run("--write-icons", Path.Combine(blocked, "icons"));
        Assert.Equal(1, bad.ExitCode);
        // Trim removes the final line break, which would otherwise count as a second, empty line.
        Assert.Single(bad.Error.Trim().Split('\n'));
        Assert.StartsWith("kerbside: cannot create", bad.Error);
    }
}
