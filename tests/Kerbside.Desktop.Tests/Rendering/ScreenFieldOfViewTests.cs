using Kerbside.Desktop.Rendering;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>A screen narrower than 16:9 sees as far to the sides as a 16:9 one, and gains height instead.</summary>
public class ScreenFieldOfViewTests
{
    private static float Horizontal(float vertical, float aspect) =>
        2 * MathF.Atan(MathF.Tan(vertical * MathF.PI / 360) * aspect) * 180 / MathF.PI;

    [Theory]
    [InlineData(72f, 4f / 3f)]
    [InlineData(55f, 5f / 4f)]
    [InlineData(60f, 1f)]
    public void A_narrow_screen_keeps_the_sides_of_a_wide_one(float fov, float aspect)
    {
        var drawn = SceneRenderer.ScreenFieldOfView(fov, aspect, mirror: false);
        Assert.True(drawn > fov);
        Assert.Equal(Horizontal(fov, 16f / 9f), Horizontal(drawn, aspect), 2);
    }

    [Theory]
    [InlineData(72f, 16f / 9f, false)] // the framing it was made for
    [InlineData(55f, 21f / 9f, false)] // wider screens see more at the sides, as before
    [InlineData(35f, 4f / 3f, true)]   // a mirror keeps its own framing
    [InlineData(200f, 16f / 9f, false, 179f)]
    public void Wide_screens_and_mirrors_are_unchanged(float fov, float aspect, bool mirror, float? expected = null)
    {
        Assert.Equal(expected ?? fov, SceneRenderer.ScreenFieldOfView(fov, aspect, mirror), 3);
    }

    [Fact]
    public void A_very_tall_window_never_turns_the_view_inside_out()
    {
        var drawn = SceneRenderer.ScreenFieldOfView(72f, 0.05f, mirror: false);
        Assert.InRange(drawn, 72f, 179f);
    }
}
