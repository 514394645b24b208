using System.Numerics;

namespace Balldrop.Engine.Raylib;

/// <summary>
/// The part of an image's rectangle that is drawn, as triangles in the unit square (x right, y up,
/// (0, 0) the bottom-left corner). Texture coordinates follow from the positions, so the visible part
/// of a filled image shows the matching part of its sprite rather than a squeezed whole.
/// </summary>
public static class FillGeometry
{
    /// <summary>Room for the largest shape: a radial fill crossing all four corners.</summary>
    public const int MaxVertices = 18;

    /// <summary>Writes the triangles (three vertices each) and returns the number of vertices written.</summary>
    public static int Build(ImageType type, FillMethod method, float amount, int origin, bool clockwise, Span<Vector2> vertices)
    {
        if (type == ImageType.Simple)
            return Rectangle(0, 0, 1, 1, vertices);
        amount = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 0f;
        if (amount <= 0)
            return 0;
        return method switch
        {
            FillMethod.Horizontal => origin == 1 ? Rectangle(1 - amount, 0, 1, 1, vertices) : Rectangle(0, 0, amount, 1, vertices),
            FillMethod.Vertical => origin == 1 ? Rectangle(0, 1 - amount, 1, 1, vertices) : Rectangle(0, 0, 1, amount, vertices),
            _ => Radial(amount, origin, clockwise, vertices),
        };
    }

    private static int Rectangle(float left, float bottom, float right, float top, Span<Vector2> v)
    {
        v[0] = new(left, top);
        v[1] = new(left, bottom);
        v[2] = new(right, bottom);
        v[3] = new(left, top);
        v[4] = new(right, bottom);
        v[5] = new(right, top);
        return 6;
    }

    // A pie swept from the top (origin 0) or the bottom (origin 1) around the centre. Between two
    // corners the square's edge is straight, so a fan through the corners inside the sweep is exact.
    private static int Radial(float amount, int origin, bool clockwise, Span<Vector2> v)
    {
        var start = origin == 1 ? MathF.PI : 0f;
        var sweep = amount * 2 * MathF.PI;
        var sign = clockwise ? 1f : -1f;
        var centre = new Vector2(0.5f, 0.5f);

        var count = 0;
        var previous = OnSquare(start);
        for (var corner = 1; corner <= 4; corner++)
        {
            var angle = (2 * corner - 1) * MathF.PI / 4;
            if (angle >= sweep)
                break;
            var next = OnSquare(start + sign * angle);
            v[count++] = centre;
            v[count++] = previous;
            v[count++] = next;
            previous = next;
        }
        v[count++] = centre;
        v[count++] = previous;
        v[count++] = OnSquare(start + sign * sweep);
        return count;
    }

    // The point of the unit square's edge in the direction `angle`, measured clockwise from straight up.
    private static Vector2 OnSquare(float angle)
    {
        var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        var reach = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return new Vector2(0.5f, 0.5f) + direction / reach * 0.5f;
    }
}
