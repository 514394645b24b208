/*
 * Turns canvas-space nodes into window-pixel triangles and glyphs, without changing the scene.
 * Draw builds the canvas-to-window matrix, and DrawNode recurses with it, combining it with each
 * node's world matrix before handing images and labels to their own methods. Image fills pass
 * through one shared vertex buffer, while clips live on a stack that must be empty at the start of
 * a draw and balanced around each clipped node's children. Nothing here opens a frame: the caller
 * must already have the render target and blend mode set.
 */
using System.Numerics;
using EngineColor = Balldrop.Engine.Color;
using UiImage = Balldrop.Engine.Image;

namespace Balldrop.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Draws a scene's active node tree: each node's images and labels in component order, then its
/// children in sibling order, so later siblings and children land on top. A node that clips its
/// children narrows a scissor rectangle for their drawing.
/// </summary>
internal sealed class SceneRenderer(TextureCache textures, FontAtlas? font)
{
    /// <summary>
    /// Scratch space overwritten by each image; its contents count only between the Build call and
    /// the Triangles.Unit call that follows it.
    /// </summary>
    private readonly Vector2[] _unit = new Vector2[FillGeometry.MaxVertices];
    /// <summary>
    /// Stack of clips in window pixels. Each entry is already cut down to the one below it, so the
    /// last entry alone is the scissor in force.
    /// </summary>
    private readonly List<(int X, int Y, int Width, int Height)> _clips = [];

    /// <summary>Draws the scene's tree, or only the subtree of <paramref name="only"/>.</summary>
    public void Draw(Scene scene, int width, int height, Node? only = null)
    {
        var scale = scene.Canvas.Scale;
        // Puts the canvas origin at the window's centre and flips y from up to down. At scale 0.5
        // in a 540x960 window, canvas point (100, 200) lands on (320, 380).
        var canvasToWindow = new Matrix3x2(scale, 0, 0, -scale, width / 2f, height / 2f);
        Rlgl.DisableBackfaceCulling(); // mirrored nodes and clockwise fills turn triangles around
        _clips.Clear();
        DrawNode(only ?? scene.Root, canvasToWindow);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawNode(Node node, Matrix3x2 canvasToWindow)
    {
        // Returning here skips the children too, so an inactive node hides its whole subtree.
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        var nodeToWindow = node.WorldMatrix * canvasToWindow;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
                continue;
            if (component is UiImage image)
                DrawImage(image, node.Size, nodeToWindow);
            else if (component is Label label)
                DrawLabel(label, node.Size, nodeToWindow);
        }

        if (node.ChildCount == 0)
            return;
        // Pushed only after the node's own components are drawn, so a clip never cuts the node
        // that sets it.
        var clipped = node.ClipChildren && PushClip(node.Size, nodeToWindow);
        for (var i = 0; i < node.ChildCount; i++)
            DrawNode(node.GetChild(i), canvasToWindow);
        if (clipped)
            PopClip();
    }

    private void DrawImage(UiImage image, Vector2 size, Matrix3x2 nodeToWindow)
    {
        // The draw colour carries the fades of enclosing canvas groups.
        var color = image.DrawColor;
        if (size.X <= 0 || size.Y <= 0 || color.A <= 0)
            return;
        uint texture;
        // Without a sprite, raylib's default white texture is used, so the fill shows as plain
        // draw colour.
        if (string.IsNullOrEmpty(image.SpriteName))
            texture = Rlgl.GetTextureIdDefault();
        else
        {
            var sprite = textures.Get(image.SpriteName);
            texture = sprite.Id;
            if (image.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
                size = Fit(size, sprite.Width / (float)sprite.Height);
        }

        var count = FillGeometry.Build(image.Type, image.FillMethod, image.FillAmount, image.FillOrigin,
            image.FillClockwise, _unit);
        // Moves the unit square so that its centre sits on the node's origin, then applies the
        // node's transform.
        var unitToWindow = new Matrix3x2(size.X, 0, 0, size.Y, -size.X / 2, -size.Y / 2) * nodeToWindow;
        Triangles.Unit(texture, _unit.AsSpan(0, count), unitToWindow, ToRaylib(color));
    }

    private void DrawLabel(Label label, Vector2 size, Matrix3x2 nodeToWindow)
    {
        var color = label.DrawColor;
        var text = label.TextSpan;
        if (font is null || text.IsEmpty || color.A <= 0 || label.FontSize <= 0)
            return;
        var block = font.Measure(text, label.FontSize, label.CharacterSpacing);
        // Alignment is read as a 3x3 grid, row by row: value 5 gives column 2 and row 1, so
        // right-aligned and vertically centred.
        var column = (int)label.Alignment % 3;
        var row = (int)label.Alignment / 3;
        // Height of the text block's top edge, y up from the box's centre. A box 100 high with a
        // block of 40 gives 50, 20 or -10.
        var top = row switch
        {
            0 => size.Y / 2,
            1 => block.Y / 2,
            _ => -size.Y / 2 + block.Y,
        };
        // Text space runs y-down from the top-left of the label's box.
        var textToWindow = new Matrix3x2(1, 0, 0, -1, -size.X / 2, top) * nodeToWindow;
        var align = column / 2f;

        if (label.OutlineColor.A > 0)
        {
            var outline = ToRaylib(label.OutlineColor with { A = label.OutlineColor.A * color.A });
            var width = MathF.Max(1f, label.FontSize * 0.06f);
            // Eight shifted copies form the outline, drawn first so the text covers their middle.
            // The shift is applied before the label's transform, so it turns and scales with the
            // label.
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0)
                        font.Draw(text, label.FontSize, size.X, align,
                            Matrix3x2.CreateTranslation(dx * width, dy * width) * textToWindow, outline, label.CharacterSpacing);
        }
        font.Draw(text, label.FontSize, size.X, align, textToWindow, ToRaylib(color), label.CharacterSpacing);
    }

    private bool PushClip(Vector2 size, Matrix3x2 nodeToWindow)
    {
        // A scissor cannot rotate, so a turned node clips to the upright box around its four
        // corners, rounded outwards to whole pixels.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var corner = 0; corner < 4; corner++)
        {
            var local = new Vector2((corner & 1) == 0 ? -size.X / 2 : size.X / 2, (corner & 2) == 0 ? -size.Y / 2 : size.Y / 2);
            var p = Vector2.Transform(local, nodeToWindow);
            left = MathF.Min(left, p.X);
            right = MathF.Max(right, p.X);
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y);
        }
        int x = (int)MathF.Floor(left), y = (int)MathF.Floor(top);
        int x2 = (int)MathF.Ceiling(right), y2 = (int)MathF.Ceiling(bottom);
        if (_clips.Count > 0)
        {
            var outer = _clips[^1];
            x = Math.Max(x, outer.X);
            y = Math.Max(y, outer.Y);
            x2 = Math.Min(x2, outer.X + outer.Width);
            y2 = Math.Min(y2, outer.Y + outer.Height);
        }
        // Clips that do not overlap give a zero size rather than a negative one. The entry is
        // still pushed, keeping PopClip matched.
        var clip = (x, y, Math.Max(0, x2 - x), Math.Max(0, y2 - y));
        _clips.Add(clip);
        BeginScissorMode(clip.x, clip.y, clip.Item3, clip.Item4);
        return true;
    }

    private void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        EndScissorMode();
        // Raylib holds a single scissor and ending it removes clipping altogether, so the
        // enclosing clip must be set again for the remaining siblings.
        if (_clips.Count > 0)
        {
            var outer = _clips[^1];
            BeginScissorMode(outer.X, outer.Y, outer.Width, outer.Height);
        }
    }

    // The largest rectangle of the sprite's aspect that fits in `size`, centred.
    private static Vector2 Fit(Vector2 size, float aspect) =>
        size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);

    private static Color ToRaylib(EngineColor c) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));
}
