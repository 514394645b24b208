using System.Numerics;

namespace Balldrop.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// Textured triangles straight into raylib's batch, with positions already in window pixels. Drawing
/// every node through its full transform matrix keeps rotation, scale and mirroring of whole subtrees
/// exact, which raylib's rectangle-with-rotation calls cannot. Everything goes in as quads (a triangle
/// repeats its last corner): raylib binds the default texture whenever the primitive mode changes,
/// so switching to its triangle mode would lose the texture.
/// </summary>
internal static class Triangles
{
    /// <summary>
    /// Draws triangles given in the unit square (y up); <paramref name="unitToWindow"/> places the
    /// square, and the texture's rows run from the top, so v = 1 - y.
    /// </summary>
    public static void Unit(uint texture, ReadOnlySpan<Vector2> unit, Matrix3x2 unitToWindow, Raylib_cs.Color color)
    {
        if (unit.IsEmpty)
            return;
        Rlgl.CheckRenderBatchLimit(unit.Length / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 2 < unit.Length; i += 3)
        {
            UnitVertex(unit[i], unitToWindow);
            UnitVertex(unit[i + 1], unitToWindow);
            UnitVertex(unit[i + 2], unitToWindow);
            UnitVertex(unit[i + 2], unitToWindow);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws the atlas rectangle <paramref name="source"/> (texture pixels) over <paramref name="target"/>
    /// (a rectangle of a y-down space that <paramref name="toWindow"/> maps to window pixels).
    /// </summary>
    public static void Quad(Texture2D texture, Rectangle source, Rectangle target, Matrix3x2 toWindow, Raylib_cs.Color color)
    {
        float u0 = source.X / texture.Width, v0 = source.Y / texture.Height;
        float u1 = (source.X + source.Width) / texture.Width, v1 = (source.Y + source.Height) / texture.Height;
        var topLeft = Vector2.Transform(new Vector2(target.X, target.Y), toWindow);
        var bottomLeft = Vector2.Transform(new Vector2(target.X, target.Y + target.Height), toWindow);
        var bottomRight = Vector2.Transform(new Vector2(target.X + target.Width, target.Y + target.Height), toWindow);
        var topRight = Vector2.Transform(new Vector2(target.X + target.Width, target.Y), toWindow);

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(topLeft, u0, v0);
        Vertex(bottomLeft, u0, v1);
        Vertex(bottomRight, u1, v1);
        Vertex(topRight, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void UnitVertex(Vector2 p, Matrix3x2 unitToWindow)
    {
        var w = Vector2.Transform(p, unitToWindow);
        Rlgl.TexCoord2f(p.X, 1 - p.Y);
        Rlgl.Vertex2f(w.X, w.Y);
    }

    private static void Vertex(Vector2 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }
}
