using TeenPatti.Desktop.Rendering;

public class DirtyRegionTests
{
    private static readonly PixelRect Window = new(0, 0, 1280, 720);

    public static TheoryData<PixelRect[], PixelRect[]> Cases => new()
    {
        // Overlapping rectangles become their joint box.
        { [new(10, 10, 100, 100), new(60, 60, 100, 100)], [new(10, 10, 150, 150)] },
        // Far apart they stay two redraws.
        { [new(0, 0, 50, 50), new(600, 400, 50, 50)], [new(0, 0, 50, 50), new(600, 400, 50, 50)] },
        // Close enough that their joint box wastes little: one.
        { [new(0, 0, 100, 100), new(110, 0, 100, 100)], [new(0, 0, 210, 100)] },
        // A rectangle reaching both of two separate ones joins all three.
        { [new(0, 0, 50, 50), new(600, 0, 50, 50), new(40, 0, 570, 20)], [new(0, 0, 650, 50)] },
        // Clipped to the picture; wholly outside, nothing.
        { [new(-20, 700, 60, 60), new(2000, 10, 10, 10)], [new(0, 700, 40, 20)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AddedRectanglesAreClippedAndMergedIntoFewRedraws(PixelRect[] added, PixelRect[] expected)
    {
        var region = new DirtyRegion();
        region.Reset(Window);
        foreach (var r in added) region.Add(r);
        Assert.Equal(expected.OrderBy(r => r.X), region.Rects.OrderBy(r => r.X));
        Assert.Equal(expected.Sum(r => r.Area), region.Area);
    }

    [Fact]
    public void ACoveringRectangleTakesTheWholePixelsOfAFractionalBoxAndOneMore()
    {
        Assert.Equal(new PixelRect(9, 19, 4, 5), PixelRect.Covering(10.5f, 20f, 1.2f, 2.9f));
    }
}
