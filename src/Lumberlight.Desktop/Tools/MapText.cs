using Raylib_cs;

namespace Lumberlight.Desktop.Tools;

/// <summary>
/// Text drawn into an image on the processor, without a window: the glyphs of the UI font rasterised once,
/// then copied into the picture with a colour.
/// </summary>
internal sealed unsafe class MapText : IDisposable
{
    private const int FirstCodePoint = 32;
    private const int CodePointCount = 95;

    private static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");

    private readonly GlyphInfo* _glyphs;
    private readonly Image[] _images = new Image[CodePointCount];

    public MapText(int size)
    {
        Size = size;
        if (!File.Exists(FontPath))
        {
            return;
        }

        var bytes = File.ReadAllBytes(FontPath);
        fixed (byte* data = bytes)
        {
            _glyphs = Raylib.LoadFontData(data, bytes.Length, size, null, CodePointCount, FontType.Default);
        }

        if (_glyphs == null)
        {
            return;
        }

        for (var i = 0; i < CodePointCount; i++)
        {
            _images[i] = Coverage(_glyphs[i].Image);
        }
    }

    public int Size { get; }

    /// <summary>Width of <paramref name="text"/> in pixels.</summary>
    public int Measure(string text)
    {
        var width = 0;
        foreach (var c in text)
        {
            width += Glyph(c) is { } g ? AdvanceOf(g) : Size / 2;
        }

        return width;
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at (x, y).</summary>
    public void Draw(ref Image target, string text, int x, int y, Color colour)
    {
        foreach (var c in text)
        {
            if (Glyph(c) is not { } g)
            {
                x += Size / 2;
                continue;
            }

            var image = _images[g];
            if (image.Width > 0 && image.Height > 0)
            {
                var glyph = _glyphs[g];
                var source = new Rectangle(0, 0, image.Width, image.Height);
                var destination = new Rectangle(x + glyph.OffsetX, y + glyph.OffsetY, image.Width, image.Height);
                Raylib.ImageDraw(ref target, image, source, destination, colour);
            }

            x += AdvanceOf(g);
        }
    }

    public void Dispose()
    {
        foreach (var image in _images)
        {
            if (image.Data != null)
            {
                Raylib.UnloadImage(image);
            }
        }

        if (_glyphs != null)
        {
            Raylib.UnloadFontData(_glyphs, CodePointCount);
        }
    }

    private int? Glyph(char c) => _glyphs != null && c >= FirstCodePoint && c < FirstCodePoint + CodePointCount ? c - FirstCodePoint : null;

    private int AdvanceOf(int glyph) => _glyphs[glyph].AdvanceX > 0 ? _glyphs[glyph].AdvanceX : _images[glyph].Width;

    // raylib rasterises a glyph as grey levels; as white with that coverage in alpha it takes any colour.
    private static Image Coverage(Image grey)
    {
        if (grey.Data == null || grey.Width <= 0 || grey.Height <= 0)
        {
            return default;
        }

        var image = Raylib.GenImageColor(grey.Width, grey.Height, new Color(255, 255, 255, 0));
        var from = (byte*)grey.Data;
        var to = (byte*)image.Data;
        for (var i = 0; i < grey.Width * grey.Height; i++)
        {
            to[(i * 4) + 3] = from[i];
        }

        return image;
    }
}
