using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Rendering;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using Raylib_cs;

namespace Lumberlight.Desktop.Ui;

/// <summary>Draws the canvases' items over the scene, bottom first, each turned about its pivot.</summary>
internal sealed class UiPass : IDisposable
{
    private readonly UiFont _font = new();
    private readonly SpriteCache _sprites = new();
    private readonly TextDrawer _text;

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
                UiShapes.Draw(image, item.Size, item.Scale, pixels, color, _sprites.Get(image.sprite));
            }
            else if (item.Text is { } text)
            {
                _text.Draw(text.text, item.Size, item.FontSize, text.alignment, text.wrap, color);
            }

            Rlgl.PopMatrix();
            Drawn++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _font.Dispose();
        _sprites.Dispose();
    }
}
