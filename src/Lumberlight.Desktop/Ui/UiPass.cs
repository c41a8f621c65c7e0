using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Rendering;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using Raylib_cs;

namespace Lumberlight.Desktop.Ui;

/// <summary>
/// Draws the canvases' items over the scene, bottom first, each turned about its pivot. Shapes without a sprite
/// go through a shader that gives their colour as it is: raylib's own would look up the white texel they are
/// drawn with at every pixel, which a software OpenGL pays dearly for. Runs of such shapes share a draw.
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
    private bool _plainOn;

    public UiPass() => _text = new TextDrawer(_font);

    public int Drawn { get; private set; }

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
        foreach (ref readonly var item in items)
        {
            var color = GlSpace.Color(item.Color);
            Rlgl.PushMatrix();
            Rlgl.Translatef(item.Position.X, item.Position.Y, 0f);
            if (item.Rotation != 0f)
            {
                Rlgl.Rotatef(item.Rotation, 0f, 0f, 1f);
            }

            Rlgl.Translatef(-item.Pivot.X * item.Size.X, -item.Pivot.Y * item.Size.Y, 0f);
            if (item.Image is { } image)
            {
                var sprite = _sprites.Get(image.sprite);
                Plain(sprite is null);
                UiShapes.Draw(image, item.Size, item.Scale, pixels, color, sprite);
            }
            else if (item.Text is { } text)
            {
                Plain(false);
                _text.Draw(text.text, item.Size, item.FontSize, text.alignment, text.wrap, color);
            }

            Rlgl.PopMatrix();
            Drawn++;
        }

        Plain(false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _plain.Dispose();
        _font.Dispose();
        _sprites.Dispose();
    }

    /// <summary>Switches to the plain shader or back to raylib's (each switch ends a draw).</summary>
    private void Plain(bool on)
    {
        if (on == _plainOn)
        {
            return;
        }

        _plainOn = on;
        if (on)
        {
            Raylib.BeginShaderMode(_plain.Get());
        }
        else
        {
            Raylib.EndShaderMode();
        }
    }
}
