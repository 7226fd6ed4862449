using Kerbside.Desktop.Rendering;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>A sign the camera comes up to is gone before the near plane could cut it.</summary>
public class NearFadeTests
{
    [Theory]
    [InlineData(0.3f, 2.6f, 0f)]   // at the near plane: gone
    [InlineData(2.6f, 2.6f, 0f)]   // within its own size: gone
    [InlineData(3.9f, 2.6f, 0.5f)] // half way out
    [InlineData(5.2f, 2.6f, 1f)]   // twice its size away: solid
    [InlineData(40f, 3f, 1f)]
    [InlineData(0.3f, 0f, 0f)]     // a sign of no size still never reaches the near plane
    public void Opacity_by_distance(float distance, float size, float alpha)
    {
        Assert.Equal(alpha, NearFade.Alpha(distance, size), 3);
    }
}
