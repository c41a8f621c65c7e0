using System.Numerics;
using Lumberlight.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Lumberlight.Engine.UI.Image;

namespace Lumberlight.Desktop.Ui;

/// <summary>
/// Draws an image's shape or sprite, whole or filled in part, inside the rectangle (0, 0)–size of the
/// current rlgl matrix (window pixels, y down). Angles are degrees, 0 pointing right, growing clockwise on screen.
/// </summary>
internal static class UiShapes
{
    private const int Segments = 48;

    public static void Draw(Image image, Vector2 size, float scale, Color color, Texture2D? sprite)
    {
        var amount = image.fillAmount;
        if (image.fillMethod == FillMethod.None || amount >= 1f)
        {
            Whole(image, size, scale, color, sprite);
            return;
        }

        if (amount <= 0f)
        {
            return;
        }

        if (image.fillMethod == FillMethod.Radial360)
        {
            var start = image.fillOrigin switch
            {
                FillOrigin.Right => 0f,
                FillOrigin.Bottom => 90f,
                FillOrigin.Top => 270f,
                _ => 180f,
            };
            var sweep = amount * 360f * (image.fillClockwise ? 1f : -1f);
            Radial(image, size, scale, color, sprite, start, sweep);
            return;
        }

        // A linear fill shows a strip of the rectangle; shapes other than rectangles are drawn whole inside it.
        var part = new Rectangle(0f, 0f, size.X, size.Y);
        if (image.fillMethod == FillMethod.Horizontal)
        {
            part.Width = size.X * amount;
            part.X = image.fillOrigin == FillOrigin.Right ? size.X - part.Width : 0f;
        }
        else
        {
            part.Height = size.Y * amount;
            part.Y = image.fillOrigin == FillOrigin.Top ? 0f : size.Y - part.Height;
        }

        if (sprite is { } texture)
        {
            var source = new Rectangle(part.X / size.X * texture.Width, part.Y / size.Y * texture.Height, part.Width / size.X * texture.Width, part.Height / size.Y * texture.Height);
            Raylib.DrawTexturePro(texture, source, part, Vector2.Zero, 0f, color);
            return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(part.X, part.Y, 0f);
        Whole(image, new Vector2(part.Width, part.Height), scale, color, null);
        Rlgl.PopMatrix();
    }

    private static void Whole(Image image, Vector2 size, float scale, Color color, Texture2D? sprite)
    {
        if (sprite is { } texture)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, texture.Width, texture.Height), new Rectangle(0f, 0f, size.X, size.Y), Vector2.Zero, 0f, color);
            return;
        }

        switch (image.shape)
        {
            case ImageShape.RoundedRectangle:
                var shortest = MathF.Min(size.X, size.Y);
                var roundness = shortest > 0f ? MathF.Min(1f, 2f * image.cornerRadius * scale / shortest) : 0f;
                Raylib.DrawRectangleRounded(new Rectangle(0f, 0f, size.X, size.Y), roundness, 8, color);
                break;
            case ImageShape.Circle:
                Radial(image, size, scale, color, null, 0f, 360f);
                break;
            case ImageShape.Ring:
                Radial(image, size, scale, color, null, 0f, 360f);
                break;
            case ImageShape.Arrow:
                Arrow(size, color);
                break;
            default:
                Raylib.DrawRectangleRec(new Rectangle(0f, 0f, size.X, size.Y), color);
                break;
        }
    }

    /// <summary>A slice from <paramref name="start"/> over <paramref name="sweep"/> degrees of the shape (rectangles: of the rectangle).</summary>
    private static void Radial(Image image, Vector2 size, float scale, Color color, Texture2D? sprite, float start, float sweep)
    {
        var center = size * 0.5f;
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 360f * Segments));
        var ring = sprite is null && image.shape == ImageShape.Ring;
        var thickness = MathF.Max(0f, image.ringThickness * scale);
        var inner = new Vector2(MathF.Max(0f, center.X - thickness), MathF.Max(0f, center.Y - thickness));
        var onEllipse = sprite is null && image.shape is ImageShape.Circle or ImageShape.Ring;
        var plain = Plain.Begin(sprite);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = Border(start, center, onEllipse);
        var previousInner = Ellipse(start, center, inner);
        for (var s = 1; s <= steps; s++)
        {
            var angle = start + (sweep * s / steps);
            var next = Border(angle, center, onEllipse);
            if (ring)
            {
                var nextInner = Ellipse(angle, center, inner);
                Triangle(plain, size, previousInner, previous, next);
                Triangle(plain, size, previousInner, next, nextInner);
                previousInner = nextInner;
            }
            else
            {
                Triangle(plain, size, center, previous, next);
            }

            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A triangle: with a sprite, textured by where it lies in the rectangle; else in the white texel raylib's
    /// shapes use, as a quad with its last corner twice (raylib does the same), so it joins the batch of the
    /// rectangles and texts around it instead of starting a draw of its own.
    /// </summary>
    private static void Triangle(Plain plain, Vector2 size, Vector2 a, Vector2 b, Vector2 c)
    {
        if (!plain.IsPlain)
        {
            Vertex(a, size);
            Vertex(b, size);
            Vertex(c, size);
            return;
        }

        Rlgl.TexCoord2f(plain.U, plain.V);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    private static Vector2 Border(float degrees, Vector2 center, bool ellipse)
    {
        if (ellipse)
        {
            return Ellipse(degrees, center, center);
        }

        // Where the ray from the centre leaves the rectangle.
        var radians = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var tx = MathF.Abs(d.X) > 1e-6f ? center.X / MathF.Abs(d.X) : float.PositiveInfinity;
        var ty = MathF.Abs(d.Y) > 1e-6f ? center.Y / MathF.Abs(d.Y) : float.PositiveInfinity;
        return center + (d * MathF.Min(tx, ty));
    }

    private static Vector2 Ellipse(float degrees, Vector2 center, Vector2 radii)
    {
        var radians = degrees * MathF.PI / 180f;
        return center + new Vector2(MathF.Cos(radians) * radii.X, MathF.Sin(radians) * radii.Y);
    }

    private static void Vertex(Vector2 p, Vector2 size)
    {
        Rlgl.TexCoord2f(size.X > 0f ? p.X / size.X : 0f, size.Y > 0f ? p.Y / size.Y : 0f);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Arrow(Vector2 size, Color color)
    {
        var neck = size.X * 0.55f;
        Raylib.DrawRectangleRec(new Rectangle(0f, size.Y * 0.3f, neck, size.Y * 0.4f), color);
        var plain = Plain.Begin(null);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Triangle(plain, size, new Vector2(neck, 0f), new Vector2(neck, size.Y), new Vector2(size.X, size.Y * 0.5f));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>How triangles are sent: with the sprite's texture, or in the shapes' white texel (<see cref="IsPlain"/>).</summary>
    private readonly record struct Plain(bool IsPlain, float U, float V)
    {
        /// <summary>Sets the texture and begins the batch's triangles (a sprite's) or quads (plain).</summary>
        public static Plain Begin(Texture2D? sprite)
        {
            if (sprite is { } texture)
            {
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Triangles);
                return new Plain(false, 0f, 0f);
            }

            var shapes = Raylib.GetShapesTexture();
            var rec = Raylib.GetShapesTextureRectangle();
            Rlgl.SetTexture(shapes.Id);
            Rlgl.Begin(DrawMode.Quads);
            return new Plain(true, (rec.X + (rec.Width * 0.5f)) / shapes.Width, (rec.Y + (rec.Height * 0.5f)) / shapes.Height);
        }
    }
}
