using System.Numerics;

namespace Kalvost.Engine.Tests.Navigation;

public class QueryTests
{
    private static NavScene Scene()
    {
        var s = new NavScene();
        s.Wall(10, 0, 10.5f, 20);   // cells with centres at x = 10.25 blocked: x in [10, 10.5)
        return s;
    }

    [Theory]
    [InlineData(5f, 5f, 1f, true, 5f, 5f)]           // on walkable ground: the point itself
    [InlineData(10.3f, 5f, 1f, true, 10.5f, 5f)]     // inside the wall: nearest walkable edge (east side)
    [InlineData(10.1f, 5f, 1f, true, 9.99f, 5f)]     // inside the wall, nearer the west side
    [InlineData(-2f, 5f, 3f, true, 0f, 5f)]          // off the grid, within reach
    [InlineData(-2f, 5f, 1f, false, 0f, 0f)]         // off the grid, too far
    public void SamplePositionFindsNearestWalkablePoint(float x, float z, float maxDistance, bool found, float ex, float ez)
    {
        var s = Scene();
        Assert.Equal(found, s.Nav.SamplePosition(new Vector3(x, 0, z), maxDistance, out var hit));
        if (!found) return;
        Assert.Equal(ex, hit.Position.X, 1);
        Assert.Equal(ez, hit.Position.Z, 1);
        Assert.True(hit.Distance <= maxDistance);
    }

    [Fact]
    public void SamplePositionRejectsBadInput()
    {
        var s = Scene();
        Assert.False(s.Nav.SamplePosition(new Vector3(float.NaN, 0, 0), 5f, out _));
        Assert.False(s.Nav.SamplePosition(new Vector3(5, 0, 5), float.NaN, out _));
        Assert.False(s.Nav.SamplePosition(new Vector3(5, 0, 5), -1f, out _));
    }

    [Theory]
    [InlineData(2f, 5f, 8f, 5f, false, 8f)]          // clear line
    [InlineData(2f, 5f, 18f, 5f, true, 10f)]         // blocked by the wall's west face
    [InlineData(2f, 2f, 18f, 12f, true, 10f)]        // diagonal into the wall
    [InlineData(18f, 5f, 2f, 5f, true, 10.5f)]       // from the east side
    [InlineData(5f, 5f, 5f, 25f, true, 5f)]          // leaves the grid through its far edge (z = 20)
    public void RaycastStopsAtTheFirstBlockedCell(float fx, float fz, float tx, float tz, bool blocked, float hitX)
    {
        var s = Scene();
        Assert.Equal(blocked, s.Nav.Raycast(new Vector3(fx, 0, fz), new Vector3(tx, 0, tz), out var hit));
        Assert.Equal(hitX, hit.Position.X, 2);
        if (blocked && tz == 25f) Assert.Equal(20f, hit.Position.Z, 2);
    }

    [Fact]
    public void RaycastFromBlockedCellIsBlockedAtOnce()
    {
        var s = Scene();
        Assert.True(s.Nav.Raycast(new Vector3(10.2f, 0, 5), new Vector3(15, 0, 5), out var hit));
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void RaycastReportsTheEdgeNormal()
    {
        var s = Scene();
        s.Nav.Raycast(new Vector3(2, 0, 5), new Vector3(18, 0, 5), out var hit);
        Assert.Equal(new Vector3(-1, 0, 0), hit.Normal);
        Assert.Equal(8f, hit.Distance, 2);
    }
}
