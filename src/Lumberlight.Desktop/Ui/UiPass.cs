using System.Numerics;
using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Rendering;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lumberlight.Desktop.Ui;

/// <summary>
/// Draws the canvases' items over the scene, bottom first, each turned about its pivot, through a
/// <see cref="UiBatch"/>. Shapes without a sprite go through a shader that gives their colour as it is: a textured
/// one would look up the white texel they are drawn with at every pixel, which a software OpenGL pays dearly for.
/// Texts and sprites go through a copy of raylib's own shader (its colour input left out: it is always white).
/// </summary>
internal sealed class UiPass : IDisposable
{
    // Each shape is one colour, so its corners' colour serves every pixel (flat: nothing to interpolate).
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        flat out vec4 tint;
        void main()
        {
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        flat in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            finalColor = tint;
        }
        """;

    private readonly UiFont _font = new();
    private readonly SpriteCache _sprites = new();
    private readonly TextDrawer _text;
    private readonly LazyShader _plain = new(PlainVertex, PlainFragment);
    private readonly LazyShader _textured = new(TintedTextureShader.Vertex, TintedTextureShader.Fragment);
    private readonly UiBatch _batch = new();

    public UiPass() => _text = new TextDrawer(_font);

    public int Drawn { get; private set; }

    /// <summary>Compiles the shader programs now rather than at the first UI drawn.</summary>
    public void CompileShaders()
    {
        _ = _plain.Get();
        _ = _textured.Get();
    }

    /// <summary>
    /// Draws nothing (one quad of no size) with both shaders, in the state and with a texture of the kind that the UI
    /// is drawn with (a font atlas: grey and alpha, filtered), so that a software OpenGL makes now what it makes for
    /// the first UI drawn: it compiles each program again for the state it meets (about 14 ms on the first frame).
    /// </summary>
    public void WarmUp()
    {
        var image = Raylib.GenImageColor(4, 4, new Color(255, 255, 255, 255));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        using var quads = new GridQuads();
        var corner = new GridQuads.Vertex(Vector3.Zero, Vector2.Zero, new Color(0, 0, 0, 0));
        quads.Add(corner, corner, corner, corner);
        quads.Upload();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        quads.Draw(_plain.Get(), texture.Id, 0, 6);
        quads.Draw(_textured.Get(), texture.Id, 0, 6);
        Rlgl.EnableBackfaceCulling();
        Raylib.UnloadTexture(texture);
    }

    /// <summary>Draw calls the last frame's UI took.</summary>
    public int DrawCalls => _batch.Runs;

    /// <summary>Whether items that overlap nothing in between share a draw with earlier ones of their texture (for tests).</summary>
    internal bool Reorders
    {
        get => _batch.Reorders;
        set => _batch.Reorders = value;
    }

    public void Draw(GameHost host)
    {
        Drawn = 0;
        var ui = host.FindSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }

        var items = ui.DrawItems;
        if (items.IsEmpty)
        {
            return;
        }

        _font.Refresh();
        Rlgl.DrawRenderBatchActive();

        // UI units to window coordinates; raylib's own scale is stale after a resize on a high-density screen.
        var scale = WindowSize.DrawScale();
        var pixels = MathF.Max(scale.X, scale.Y);
        Rlgl.LoadIdentity();
        Rlgl.Scalef(scale.X, scale.Y, 1f);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var (white, shapes) = WhiteTexel();
        _batch.Begin(2f / MathF.Max(1e-3f, MathF.Min(scale.X, scale.Y)));
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var color = GlSpace.Color(item.Color);
            var sprite = item.Image is { } image ? _sprites.Get(image.sprite) : null;
            var texture = item.Image is not null ? sprite : _font.Font.Texture;
            _batch.BeginItem(texture?.Id ?? 0);
            var key = UiItemKey.Of(item, color, pixels, white, texture, _font.Generation);
            if (!_batch.Reuse(i, key))
            {
                Build(item, color, pixels, white, sprite);
                _batch.Keep(i, key);
            }

            _batch.EndItem();
            Drawn++;
        }

        _batch.Draw(_plain.Get(), _textured.Get(), shapes);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Lays the item out into the batch: turned about its pivot, its rectangle from (0, 0) to its size.</summary>
    private void Build(in UiDrawItem item, Color color, float pixels, Vector2 white, Texture2D? sprite)
    {
        _batch.Push();
        _batch.Translate(item.Position.X, item.Position.Y);
        if (item.Rotation != 0f)
        {
            _batch.Rotate(item.Rotation);
        }

        _batch.Translate(-item.Pivot.X * item.Size.X, -item.Pivot.Y * item.Size.Y);
        if (item.Image is { } image)
        {
            UiShapes.Draw(_batch, image, item.Size, item.Scale, pixels, color, sprite, white);
        }
        else if (item.Text is { } text)
        {
            _text.Draw(_batch, text.text, item.Size, item.FontSize, text.alignment, text.wrap, color);
        }

        _batch.Pop();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _plain.Dispose();
        _textured.Dispose();
        _font.Dispose();
        _sprites.Dispose();
    }

    /// <summary>
    /// raylib's white texel for shapes and its texture: the plain shader ignores them, but a shape drawn with
    /// raylib's shader (should the plain one not load) comes out in its own colour.
    /// </summary>
    private static (Vector2 Uv, uint Texture) WhiteTexel()
    {
        var shapes = Raylib.GetShapesTexture();
        var rec = Raylib.GetShapesTextureRectangle();
        return (new Vector2((rec.X + (rec.Width * 0.5f)) / shapes.Width, (rec.Y + (rec.Height * 0.5f)) / shapes.Height), shapes.Id);
    }
}
