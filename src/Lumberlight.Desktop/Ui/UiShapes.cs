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
    /// <summary>
    /// Draws the image; <paramref name="pixels"/> is window pixels per unit of <paramref name="size"/> (curves get
    /// as many points as their size on screen needs).
    /// </summary>
    public static void Draw(Image image, Vector2 size, float scale, float pixels, Color color, Texture2D? sprite)
    {
        var amount = image.fillAmount;
        if (image.fillMethod == FillMethod.None || amount >= 1f)
        {
            Whole(image, size, scale, pixels, color, sprite);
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
            Radial(image, size, scale, pixels, color, sprite, start, sweep);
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
        Whole(image, new Vector2(part.Width, part.Height), scale, pixels, color, null);
        Rlgl.PopMatrix();
    }

    private static void Whole(Image image, Vector2 size, float scale, float pixels, Color color, Texture2D? sprite)
    {
        if (sprite is { } texture)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, texture.Width, texture.Height), new Rectangle(0f, 0f, size.X, size.Y), Vector2.Zero, 0f, color);
            return;
        }

        switch (image.shape)
        {
            case ImageShape.RoundedRectangle:
                var plain = Plain.White();
                UiBands.RoundedRectangle(size, image.cornerRadius * scale, pixels, color, plain.U, plain.V);
                Rlgl.SetTexture(0);
                break;
            case ImageShape.Circle:
                plain = Plain.White();
                UiBands.Ellipse(size, pixels, color, plain.U, plain.V);
                Rlgl.SetTexture(0);
                break;
            case ImageShape.Ring:
                plain = Plain.White();
                UiBands.Ring(size, MathF.Max(0f, image.ringThickness * scale), pixels, color, plain.U, plain.V);
                Rlgl.SetTexture(0);
                break;
            case ImageShape.Arrow:
                Arrow(size, color);
                break;
            default:
                Raylib.DrawRectangleRec(new Rectangle(0f, 0f, size.X, size.Y), color);
                break;
        }
    }

    /// <summary>
    /// A slice from <paramref name="start"/> over <paramref name="sweep"/> degrees of the shape (rectangles: of the
    /// rectangle): a ring's as quads between its outlines, any other as a fan from the centre, two wedges a quad.
    /// </summary>
    private static void Radial(Image image, Vector2 size, float scale, float pixels, Color color, Texture2D? sprite, float start, float sweep)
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
        var plain = Plain.Begin(sprite);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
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
                Quad(plain, size, previousInner, previous, next, nextInner);
                previousInner = nextInner;
            }
            else if (!plain.IsPlain)
            {
                Vertex(center, size);
                Vertex(previous, size);
                Vertex(next, size);
            }
            else if (!pending)
            {
                // The first wedge of a pair: centre and its two corners; the next wedge's far corner ends the quad.
                Rlgl.TexCoord2f(plain.U, plain.V);
                Rlgl.Vertex2f(center.X, center.Y);
                Rlgl.Vertex2f(previous.X, previous.Y);
                Rlgl.Vertex2f(next.X, next.Y);
                pending = true;
            }
            else
            {
                Rlgl.Vertex2f(next.X, next.Y);
                pending = false;
            }

            previous = next;
        }

        if (pending)
        {
            // An odd wedge at the end: its quad closes on its last corner.
            Rlgl.Vertex2f(previous.X, previous.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad between a ring's outlines: with a sprite, as two triangles textured by where they lie.</summary>
    private static void Quad(Plain plain, Vector2 size, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (!plain.IsPlain)
        {
            Vertex(a, size);
            Vertex(b, size);
            Vertex(c, size);
            Vertex(a, size);
            Vertex(c, size);
            Vertex(d, size);
            return;
        }

        Rlgl.TexCoord2f(plain.U, plain.V);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(d.X, d.Y);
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
        // The head: one triangle, sent as a quad with its tip twice.
        Rlgl.TexCoord2f(plain.U, plain.V);
        Rlgl.Vertex2f(neck, 0f);
        Rlgl.Vertex2f(neck, size.Y);
        Rlgl.Vertex2f(size.X, size.Y * 0.5f);
        Rlgl.Vertex2f(size.X, size.Y * 0.5f);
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

            var plain = White();
            Rlgl.Begin(DrawMode.Quads);
            return plain;
        }

        /// <summary>Sets the shapes' texture (the font's, see <see cref="UiFont"/>) and gives its white texel.</summary>
        public static Plain White()
        {
            var shapes = Raylib.GetShapesTexture();
            var rec = Raylib.GetShapesTextureRectangle();
            Rlgl.SetTexture(shapes.Id);
            return new Plain(true, (rec.X + (rec.Width * 0.5f)) / shapes.Width, (rec.Y + (rec.Height * 0.5f)) / shapes.Height);
        }
    }
}
