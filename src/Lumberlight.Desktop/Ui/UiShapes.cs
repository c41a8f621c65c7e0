using System.Numerics;
using Lumberlight.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Lumberlight.Engine.UI.Image;

namespace Lumberlight.Desktop.Ui;

/// <summary>
/// Draws an image's shape or sprite, whole or filled in part, inside the rectangle (0, 0)–size of the
/// current matrix of the batch (window pixels, y down). Angles are degrees, 0 pointing right, growing clockwise on screen.
/// </summary>
internal static class UiShapes
{
    /// <summary>
    /// Draws the image; <paramref name="pixels"/> is window pixels per unit of <paramref name="size"/> (curves get
    /// as many points as their size on screen needs).
    /// </summary>
    public static void Draw(UiBatch batch, Image image, Vector2 size, float scale, float pixels, Color color, Texture2D? sprite, Vector2 white)
    {
        var amount = image.fillAmount;
        if (image.fillMethod == FillMethod.None || amount >= 1f)
        {
            Whole(batch, image, size, scale, pixels, color, sprite, white);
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
            Radial(batch, image, size, scale, pixels, color, sprite, white, start, sweep);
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
            batch.Texture(texture.Width, texture.Height, source, part, color);
            return;
        }

        batch.Push();
        batch.Translate(part.X, part.Y);
        Whole(batch, image, new Vector2(part.Width, part.Height), scale, pixels, color, null, white);
        batch.Pop();
    }

    private static void Whole(UiBatch batch, Image image, Vector2 size, float scale, float pixels, Color color, Texture2D? sprite, Vector2 white)
    {
        if (sprite is { } texture)
        {
            batch.Texture(texture.Width, texture.Height, new Rectangle(0f, 0f, texture.Width, texture.Height), new Rectangle(0f, 0f, size.X, size.Y), color);
            return;
        }

        switch (image.shape)
        {
            case ImageShape.RoundedRectangle:
                UiBands.RoundedRectangle(batch, size, image.cornerRadius * scale, pixels, color, white.X, white.Y);
                break;
            case ImageShape.Circle:
                UiBands.Ellipse(batch, size, pixels, color, white.X, white.Y);
                break;
            case ImageShape.Ring:
                UiBands.Ring(batch, size, MathF.Max(0f, image.ringThickness * scale), pixels, color, white.X, white.Y);
                break;
            case ImageShape.Arrow:
                Arrow(batch, size, color, white);
                break;
            default:
                batch.Rectangle(new Rectangle(0f, 0f, size.X, size.Y), color, white);
                break;
        }
    }

    /// <summary>
    /// A slice from <paramref name="start"/> over <paramref name="sweep"/> degrees of the shape (rectangles: of the
    /// rectangle): a ring's as quads between its outlines, any other as a fan from the centre, two wedges a quad.
    /// </summary>
    private static void Radial(UiBatch batch, Image image, Vector2 size, float scale, float pixels, Color color, Texture2D? sprite, Vector2 white, float start, float sweep)
    {
        var center = size * 0.5f;
        var onEllipse = sprite is null && image.shape is ImageShape.Circle or ImageShape.Ring;

        // A rectangle's slice keeps a fine fan: its corners lie between the fan's points.
        var whole = onEllipse ? UiBands.CircleSegments(MathF.Max(center.X, center.Y) * pixels) : 48;
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 360f * whole));
        var ring = sprite is null && image.shape == ImageShape.Ring;
        var thickness = MathF.Max(0f, image.ringThickness * scale);
        var inner = new Vector2(MathF.Max(0f, center.X - thickness), MathF.Max(0f, center.Y - thickness));

        // Points a little outside the curve, as for whole shapes, so a slice strays as far in as out.
        var outward = onEllipse ? UiBands.Outward(MathF.Abs(sweep) / steps * MathF.PI / 180f) : 1f;
        var radii = center * outward;
        inner *= outward;
        var plain = Plain.Begin(batch, sprite, white);
        batch.Color(color);
        var previous = Border(start, center, radii, onEllipse);
        var previousInner = Ellipse(start, center, inner);
        var pending = false;
        for (var s = 1; s <= steps; s++)
        {
            var angle = start + (sweep * s / steps);
            var next = Border(angle, center, radii, onEllipse);
            if (ring)
            {
                var nextInner = Ellipse(angle, center, inner);
                Quad(batch, plain, size, previousInner, previous, next, nextInner);
                previousInner = nextInner;
            }
            else if (!plain.IsPlain)
            {
                Vertex(batch, center, size);
                Vertex(batch, previous, size);
                Vertex(batch, next, size);
            }
            else if (!pending)
            {
                // The first wedge of a pair: centre and its two corners; the next wedge's far corner ends the quad.
                batch.TexCoord(plain.U, plain.V);
                batch.Vertex(center.X, center.Y);
                batch.Vertex(previous.X, previous.Y);
                batch.Vertex(next.X, next.Y);
                pending = true;
            }
            else
            {
                batch.Vertex(next.X, next.Y);
                pending = false;
            }

            previous = next;
        }

        if (pending)
        {
            // An odd wedge at the end: its quad closes on its last corner.
            batch.Vertex(previous.X, previous.Y);
        }

        batch.End();
    }

    /// <summary>A quad between a ring's outlines: with a sprite, as two triangles textured by where they lie.</summary>
    private static void Quad(UiBatch batch, Plain plain, Vector2 size, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (!plain.IsPlain)
        {
            Vertex(batch, a, size);
            Vertex(batch, b, size);
            Vertex(batch, c, size);
            Vertex(batch, a, size);
            Vertex(batch, c, size);
            Vertex(batch, d, size);
            return;
        }

        batch.TexCoord(plain.U, plain.V);
        batch.Vertex(a.X, a.Y);
        batch.Vertex(b.X, b.Y);
        batch.Vertex(c.X, c.Y);
        batch.Vertex(d.X, d.Y);
    }

    private static Vector2 Border(float degrees, Vector2 center, Vector2 radii, bool ellipse)
    {
        if (ellipse)
        {
            return Ellipse(degrees, center, radii);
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

    private static void Vertex(UiBatch batch, Vector2 p, Vector2 size)
    {
        batch.TexCoord(size.X > 0f ? p.X / size.X : 0f, size.Y > 0f ? p.Y / size.Y : 0f);
        batch.Vertex(p.X, p.Y);
    }

    private static void Arrow(UiBatch batch, Vector2 size, Color color, Vector2 white)
    {
        var neck = size.X * 0.55f;
        batch.Rectangle(new Rectangle(0f, size.Y * 0.3f, neck, size.Y * 0.4f), color, white);
        var plain = Plain.Begin(batch, null, white);
        batch.Color(color);
        // The head: one triangle, sent as a quad with its tip twice.
        batch.TexCoord(plain.U, plain.V);
        batch.Vertex(neck, 0f);
        batch.Vertex(neck, size.Y);
        batch.Vertex(size.X, size.Y * 0.5f);
        batch.Vertex(size.X, size.Y * 0.5f);
        batch.End();
    }

    /// <summary>How triangles are sent: textured by where they lie on the sprite, or as quads of the white texel (<see cref="IsPlain"/>).</summary>
    private readonly record struct Plain(bool IsPlain, float U, float V)
    {
        /// <summary>Begins the item's triangles (a sprite's) or quads (plain).</summary>
        public static Plain Begin(UiBatch batch, Texture2D? sprite, Vector2 white)
        {
            batch.BeginQuads(sprite is null);
            return sprite is null ? new Plain(true, white.X, white.Y) : new Plain(false, 0f, 0f);
        }
    }
}
