using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lumberlight.Desktop.Ui;

/// <summary>
/// The UI font (DejaVu Sans, shipped in Assets/Fonts) with a glyph for every character the game's texts use;
/// loaded again when a text brings a new character. Falls back to raylib's small built-in font.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    public const int BaseSize = 48;

    private static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");

    private readonly Dictionary<int, int> _glyphs = [];
    private readonly List<int> _codePoints = [];
    private Font _font;
    private bool _loaded;
    private int _version = -1;
    private bool _warned;
    private bool _shapes;
    private Texture2D _ownShapes;
    private Rectangle _ownShapesRec;

    public Font Font => _font;

    /// <summary>Counts the loads: glyphs may lie elsewhere after each.</summary>
    public int Generation { get; private set; }

    /// <summary>Reloads the font when texts have brought characters it lacks.</summary>
    public void Refresh()
    {
        if (FontCharacters.Version == _version)
        {
            return;
        }

        _version = FontCharacters.Version;
        Generation++;
        Unload();
        FontCharacters.CopyTo(_codePoints);
        var codePoints = _codePoints.ToArray();
        if (File.Exists(FontPath))
        {
            _font = Raylib.LoadFontEx(FontPath, BaseSize, codePoints, codePoints.Length);
            _loaded = _font.GlyphCount > 0 && _font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }

        if (!_loaded)
        {
            if (!_warned)
            {
                Log.Warning($"The UI font could not be loaded from {FontPath}; texts use raylib's small font.");
                _warned = true;
            }

            _font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }

        UseForShapes();

        _glyphs.Clear();
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            _glyphs.TryAdd(_font.Glyphs[i].Value, i);
        }
    }

    /// <summary>The glyph index of a character ('?' when the font lacks it).</summary>
    public int Glyph(int codePoint) =>
        _glyphs.TryGetValue(codePoint, out var i) ? i : _glyphs.TryGetValue('?', out var q) ? q : 0;

    /// <summary>How far the pen moves after the glyph, in pixels at <paramref name="fontSize"/>.</summary>
    public float Advance(int glyph, float fontSize)
    {
        var advance = _font.Glyphs[glyph].AdvanceX;
        var width = advance != 0 ? advance : _font.Recs[glyph].Width;
        return width * fontSize / _font.BaseSize;
    }

    /// <summary>Draws one glyph with its top-left pen position at (x, y).</summary>
    public void Draw(UiBatch batch, int glyph, float x, float y, float fontSize, Color color)
    {
        var scale = fontSize / _font.BaseSize;
        var info = _font.Glyphs[glyph];
        var rec = _font.Recs[glyph];
        var pad = _font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2f * pad), rec.Height + (2f * pad));
        var target = new Rectangle(
            x + ((info.OffsetX - pad) * scale),
            y + ((info.OffsetY - pad) * scale),
            source.Width * scale,
            source.Height * scale);
        batch.Texture(_font.Texture.Width, _font.Texture.Height, source, target, color);
    }

    public void Dispose() => Unload();

    /// <summary>
    /// Points raylib's shapes at a white texel of this font's texture (raylib leaves a white 3 × 3 square in the
    /// bottom-right corner of a font atlas it makes), so that shapes and texts drawn through raylib's batch share a
    /// texture, and the UI's plain shapes find their white there should the plain shader not load. Left as it is
    /// when that corner is not white.
    /// </summary>
    private void UseForShapes()
    {
        if (!_loaded)
        {
            RestoreShapes();
            return;
        }

        var image = Raylib.LoadImageFromTexture(_font.Texture);
        var white = image.Width >= 3 && image.Height >= 3;
        for (var y = image.Height - 3; white && y < image.Height; y++)
        {
            for (var x = image.Width - 3; white && x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                white = c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
            }
        }

        Raylib.UnloadImage(image);
        if (white)
        {
            if (!_shapes)
            {
                _ownShapes = Raylib.GetShapesTexture();
                _ownShapesRec = Raylib.GetShapesTextureRectangle();
            }

            Raylib.SetShapesTexture(_font.Texture, new Rectangle(_font.Texture.Width - 2, _font.Texture.Height - 2, 1, 1));
            _shapes = true;
        }
        else
        {
            RestoreShapes();
        }
    }

    /// <summary>Gives raylib's shapes back the white texel they had before.</summary>
    private void RestoreShapes()
    {
        if (_shapes)
        {
            Raylib.SetShapesTexture(_ownShapes, _ownShapesRec);
            _shapes = false;
        }
    }

    private void Unload()
    {
        RestoreShapes();
        if (_loaded)
        {
            Raylib.UnloadFont(_font);
            _loaded = false;
        }
    }
}
