/*
 * Checks the triangles that FillGeometry.Build writes for a partly filled image on the unit
 * square, where y points up. Each test goes through the local Build helper, which turns the
 * caller-supplied buffer into an array of whole triangles. The tests then measure that array by
 * total area, by area-weighted centre or by its last vertex, so they pin the shape that is covered
 * and mostly not how it is split into triangles.
 */
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Engine.Raylib;

namespace Balldrop.Engine.Raylib.Tests;

public class FillGeometryTests
{
    // A radial fill sweeps an angle, so its area matches the amount only at whole eighths of a turn.
    public static TheoryData<FillMethod, int, bool, float> Fills()
    {
        var data = new TheoryData<FillMethod, int, bool, float>();
        foreach (var origin in new[] { 0, 1 })
        {
            // A straight fill grows in proportion to its amount, so 0.3 needs no special choice
            // here, unlike the radial amounts below, which are 3/8 and 6/8.
            foreach (var amount in new[] { 0.3f, 1f })
            {
                data.Add(FillMethod.Horizontal, origin, true, amount);
                data.Add(FillMethod.Vertical, origin, true, amount);
            }
            // A radial fill sweeps an angle, so its area matches the amount only at whole eighths of a turn.
            foreach (var clockwise in new[] { true, false })
                foreach (var amount in new[] { 0.375f, 0.75f })
                    data.Add(FillMethod.Radial360, origin, clockwise, amount);
        }
        return data;
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(0.95f)]
    public void RadialFillEndsAtItsAngle(float amount)
    {
        var vertices = Build(ImageType.Filled, FillMethod.Radial360, amount, 0, true);

        // This relies on vertex order: the last vertex must lie on the closing edge of the sweep,
        // away from the centre.
        var end = vertices[^1] - new Vector2(0.5f, 0.5f);
        var angle = MathF.Atan2(end.X, end.Y); // clockwise from straight up
        // Atan2 returns angles from -pi to pi, so a sweep past half a turn comes back negative:
        // 0.6 is 216 degrees, read as -144, and adding a full turn restores 216.
        if (angle < 0)
            angle += 2 * MathF.PI;
        Assert.Equal(amount * 2 * MathF.PI, angle, 3);
    }

    [Theory]
    [MemberData(nameof(Fills))]
    public void CoversExactlyTheFilledShareOfTheRectangle(FillMethod method, int origin, bool clockwise, float amount)
    {
        var vertices = Build(ImageType.Filled, method, amount, origin, clockwise);

        // Overlapping triangles count twice in this sum, and the bounds below catch area gained
        // outside the square.
        Assert.Equal(amount, Area(vertices), 4);
        Assert.All(vertices, v => Assert.InRange(v.X, -1e-5f, 1 + 1e-5f));
        Assert.All(vertices, v => Assert.InRange(v.Y, -1e-5f, 1 + 1e-5f));
    }

    [Theory]
    // method, origin, clockwise, where a quarter fill must sit
    [InlineData(FillMethod.Horizontal, 0, true, 0.125f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 1, true, 0.875f, 0.5f)]
    [InlineData(FillMethod.Vertical, 0, true, 0.5f, 0.125f)]
    [InlineData(FillMethod.Vertical, 1, true, 0.5f, 0.875f)]
    [InlineData(FillMethod.Radial360, 0, true, 0.75f, 0.75f)]   // from the top, clockwise: top-right
    [InlineData(FillMethod.Radial360, 0, false, 0.25f, 0.75f)]  // counter-clockwise: top-left
    [InlineData(FillMethod.Radial360, 1, true, 0.25f, 0.25f)]   // from the bottom, clockwise: bottom-left
    public void QuarterFillStartsAtItsOrigin(FillMethod method, int origin, bool clockwise, float x, float y)
    {
        // A horizontal quarter from origin 0 spans x from 0 to 0.25, hence the centre at 0.125; a
        // radial quarter is one quadrant, centred 0.25 away from the middle on both axes.
        var centre = Centroid(Build(ImageType.Filled, method, 0.25f, origin, clockwise));

        Assert.Equal(x, centre.X, 0.05);
        Assert.Equal(y, centre.Y, 0.05);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a check such as
    /// amount &lt;= 0 lets it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void EmptyFillDrawsNothing(float amount) =>
        Assert.Empty(Build(ImageType.Filled, FillMethod.Radial360, amount, 0, true));

    [Fact]
    public void SimpleImageIgnoresTheFillAmount() =>
        Assert.Equal(1f, Area(Build(ImageType.Simple, FillMethod.Horizontal, 0.1f, 0, true)), 5);

    private static Vector2[] Build(ImageType type, FillMethod method, float amount, int origin, bool clockwise)
    {
        Span<Vector2> buffer = stackalloc Vector2[FillGeometry.MaxVertices];
        var count = FillGeometry.Build(type, method, amount, origin, clockwise, buffer);
        // Area and Centroid read three vertices at a time, so a count that is not a multiple of
        // three would run them past the end.
        Assert.Equal(0, count % 3);
        // The copy is needed because the stack buffer ends with this call.
        return buffer[..count].ToArray();
    }

    /// <summary>
    /// Taking the absolute value per triangle makes the winding irrelevant, so clockwise and
    /// counter-clockwise fills can share the check.
    /// </summary>
    private static float Area(Vector2[] v)
    {
        float area = 0;
        for (var i = 0; i < v.Length; i += 3)
            area += MathF.Abs(Cross(v[i + 1] - v[i], v[i + 2] - v[i])) / 2;
        return area;
    }

    /// <summary>
    /// Each triangle's centre is weighted by its area, so the result does not depend on how the
    /// shape is cut. An empty array would divide zero by zero and give NaN.
    /// </summary>
    private static Vector2 Centroid(Vector2[] v)
    {
        Vector2 sum = default;
        float total = 0;
        for (var i = 0; i < v.Length; i += 3)
        {
            var a = MathF.Abs(Cross(v[i + 1] - v[i], v[i + 2] - v[i])) / 2;
            sum += (v[i] + v[i + 1] + v[i + 2]) / 3 * a;
            total += a;
        }
        return sum / total;
    }

    /// <summary>
    /// Twice the signed area of the triangle spanned by a and b; the sign tells the winding.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
