/*
 * Checks ray casts, signed distances and the constructors of a plane, mostly against one shared
 * plane whose normal is passed in five units long, so the results come out right only once it is
 * normalised.
 */
using System.Numerics;

namespace VexaEngine.Tests.MathTypes;

public class PlaneTests
{
    // Plane y = 2 facing up.
    static readonly Plane Floor = new(new Vector3(0, 5, 0), new Vector3(3, 2, -1));

    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, true, 8f)]     // straight down onto it
    [InlineData(0f, 10f, 0f, 0f, 1f, 0f, false, -8f)]    // pointing away: behind the origin
    [InlineData(0f, 10f, 0f, 1f, 0f, 0f, false, 0f)]     // parallel
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, true, 2f)]       // from below
    [InlineData(0f, 4f, 0f, 1f, -1f, 0f, true, 2.828427f)] // at 45 degrees
    public void Raycast_reports_hit_and_distance(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float enter)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hit, Floor.Raycast(ray, out float e));
        // The distance is compared on a miss as well: 8 units above and facing away gives -8.
        Assert.Equal(enter, e, 4);
        // The 45 degree ray drops 2 over 2√2 = 2.828427 units, so GetPoint has to step along a
        // unit direction too.
        if (hit) Assert.Equal(2f, ray.GetPoint(e).Y, 4);
    }

    [Fact]
    public void Normal_is_normalised_and_distance_follows_it()
    {
        Assert.Equal(Vector3.UnitY, Floor.Normal);
        // Minus the dot of unit normal and given point: -(0·3 + 1·2 + 0·-1) = -2, where the raw
        // normal would give -10.
        Assert.Equal(-2f, Floor.Distance, 5);
        Assert.Equal(3f, Floor.GetDistanceToPoint(new Vector3(7, 5, 7)), 5);
        Assert.False(Floor.GetSide(new Vector3(0, 1, 0)));
    }

    [Fact]
    public void Three_points_wind_the_normal_by_the_right_hand_rule()
    {
        var p = new Plane(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(Vector3.UnitZ, p.Normal);
    }

    [Fact]
    public void Zero_normal_and_zero_direction_are_rejected()
    {
        Assert.Throws<ArgumentException>(() => new Plane(Vector3.Zero, 1f));
        Assert.Throws<ArgumentException>(() => new Ray(Vector3.One, Vector3.Zero));
    }
}
