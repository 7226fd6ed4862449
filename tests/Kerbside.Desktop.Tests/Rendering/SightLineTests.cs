using System.Numerics;
using Kerbside.Desktop.Rendering;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>A pole between the chase camera and the bus is left out; what is beside the line, behind the eye or past the bus stays.</summary>
public class SightLineTests
{
    // The bus 14 m ahead of the eye and 3 m below it, as the chase camera sits.
    private static readonly Vector3 Bus = new(0, -3, -14);

    [Theory]
    [InlineData(0f, -1.5f, -7f, true)]     // a post right on the line half way: gone
    [InlineData(0.5f, -1.5f, -7f, true)]   // a trunk half a metre off the line: gone
    [InlineData(1.5f, -1.5f, -7f, false)]  // a post beside the line: stays
    [InlineData(0f, -4f, -7f, false)]      // the road under the line: stays
    [InlineData(0f, 0.6f, 2.8f, false)]    // behind the eye: stays
    [InlineData(0f, -0.03f, -0.14f, false)] // brushing the eye: left for the near plane's own fade
    [InlineData(0f, -3.6f, -16.8f, false)] // past the bus: stays
    public void What_the_line_of_sight_leaves_out(float x, float y, float z, bool hidden)
    {
        Assert.Equal(hidden, SightLine.Hides(new Vector3(x, y, z), Bus));
    }

    [Fact]
    public void With_no_line_nothing_is_left_out()
    {
        Assert.False(SightLine.Hides(new Vector3(0, -1.5f, -7f), Bus, radius: 0));
        Assert.False(SightLine.Hides(Vector3.Zero, Vector3.Zero));
    }

    // Which merged pieces of the city are drawn with the cut: only those the tube passes through.
    [Theory]
    [InlineData(-0.2f, -2f, -8f, 0.2f, 0f, -6f, true)]    // a post on the line
    [InlineData(0.6f, -3f, -8f, 1f, 0f, -6f, true)]       // beside it, within the tube's radius
    [InlineData(3f, -3f, -8f, 5f, 2f, -6f, false)]        // a block well to the side
    [InlineData(-50f, -4.9f, -50f, 50f, -4.8f, 50f, false)] // the flat ground under the bus's look point
    [InlineData(-1f, -1f, 5f, 1f, 1f, 7f, false)]         // behind the eye
    [InlineData(-1f, -5f, -30f, 1f, 0f, -20f, false)]     // past the bus
    public void Only_the_pieces_the_line_crosses_are_drawn_with_the_cut(float x0, float y0, float z0, float x1, float y1, float z1, bool crossed)
    {
        Assert.Equal(crossed, SightLine.Crosses(Vector3.Zero, Bus, new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
    }
}
