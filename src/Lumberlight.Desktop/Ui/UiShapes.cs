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
        if (sprite is { } texture)
        {
            Rlgl.SetTexture(texture.Id);
        }

        Rlgl.Begin(DrawMode.Triangles);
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
                Vertex(previousInner, size);
                Vertex(previous, size);
                Vertex(next, size);
                Vertex(previousInner, size);
                Vertex(next, size);
                Vertex(nextInner, size);
                previousInner = nextInner;
            }
            else
            {
                Vertex(center, size);
                Vertex(previous, size);
                Vertex(next, size);
            }

            previous = next;
        }

        Rlgl.End();
        if (sprite is not null)
        {
            Rlgl.SetTexture(0);
        }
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
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(neck, 0f);
        Rlgl.Vertex2f(neck, size.Y);
        Rlgl.Vertex2f(size.X, size.Y * 0.5f);
        Rlgl.End();
    }
}
