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

    public Font Font => _font;

    /// <summary>Reloads the font when texts have brought characters it lacks.</summary>
    public void Refresh()
    {
        if (FontCharacters.Version == _version)
        {
            return;
        }

        _version = FontCharacters.Version;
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
    public void Draw(int glyph, float x, float y, float fontSize, Color color)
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
        Raylib.DrawTexturePro(_font.Texture, source, target, System.Numerics.Vector2.Zero, 0f, color);
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        if (_loaded)
        {
            Raylib.UnloadFont(_font);
            _loaded = false;
        }
    }
}
