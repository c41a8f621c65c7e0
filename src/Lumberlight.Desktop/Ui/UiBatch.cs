using System.Numerics;
using Lumberlight.Desktop.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lumberlight.Desktop.Ui;

/// <summary>
/// The UI's vertices for one frame, written here instead of through rlgl's immediate mode (a call into raylib for
/// every vertex, and a flush of its batch at every change of shader), then sent with one upload and drawn with one
/// call per run of items that share a texture. An item moves into an earlier run of its texture when nothing it
/// covers was drawn in between, so the HUD's shapes and texts take a draw each instead of one per change; items
/// that overlap keep their order, so the picture is the one drawn item by item.
/// Vertices are taken as rlgl takes them (quads or triangles, the current colour and texture coordinate, placed by
/// a matrix stack that does rlgl's arithmetic), so the same calls give the same pixels. An item's vertices are kept
/// for the next frame with the <see cref="UiItemKey"/> they were made for: most of the HUD stands still, and an
/// item whose key stands is copied instead of laid out again.
/// </summary>
internal sealed class UiBatch : IDisposable
{
    // Runs an item may be moved across are looked for among this many items before it; past them, it stays after all.
    private const int LookBack = 64;
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly GridQuads _quads = new();
    private readonly List<Run> _runs = [];
    private readonly List<Placed> _items = [];
    // The last vertices made for each item of the frame, by its place in the frame's list.
    private readonly List<Kept> _kept = [];
    private readonly Affine[] _stack = new Affine[16];
    private GridQuads.Vertex[] _scratch = new GridQuads.Vertex[256];
    private int _scratchCount;
    private int _depth;
    private Affine _matrix = Affine.Identity;
    private Color _color = new(255, 255, 255, 255);
    private Vector2 _uv;
    private int _perPrimitive;
    private int _pending;
    private uint _texture;
    private float _margin;
    // Runs in use this frame; _runs keeps the rest for later frames.
    private int _usedRuns;

    /// <summary>Draw calls the last frame took.</summary>
    public int Runs { get; private set; }

    /// <summary>Whether items may join earlier runs (off: one run per change of texture, in order; for tests).</summary>
    public bool Reorders { get; set; } = true;

    /// <summary>
    /// Starts a frame; items closer than <paramref name="margin"/> units count as overlapping (a pixel or two, so
    /// that filtering and rounding never reach one from another).
    /// </summary>
    public void Begin(float margin)
    {
        _margin = margin;
        _items.Clear();
        _usedRuns = 0;
        _matrix = Affine.Identity;
        _depth = 0;
    }

    /// <summary>Starts an item drawn with <paramref name="texture"/> (0: the plain shader, no texture).</summary>
    public void BeginItem(uint texture)
    {
        _texture = texture;
        _scratchCount = 0;
    }

    /// <summary>
    /// Takes the vertices kept for the frame's item <paramref name="slot"/> when they were made for the same key;
    /// false when the item has to be laid out again.
    /// </summary>
    public bool Reuse(int slot, in UiItemKey key)
    {
        if (slot >= _kept.Count || _kept[slot].Key is not { } kept || !kept.Equals(key))
        {
            return false;
        }

        var vertices = _kept[slot];
        if (vertices.Count > _scratch.Length)
        {
            Array.Resize(ref _scratch, vertices.Count);
        }

        vertices.Vertices.AsSpan(0, vertices.Count).CopyTo(_scratch);
        _scratchCount = vertices.Count;
        return true;
    }

    /// <summary>Keeps the item's vertices, made for <paramref name="key"/>, for the next frame's item <paramref name="slot"/>.</summary>
    public void Keep(int slot, in UiItemKey key)
    {
        while (_kept.Count <= slot)
        {
            _kept.Add(new Kept());
        }

        var kept = _kept[slot];
        if (kept.Vertices.Length < _scratchCount)
        {
            Array.Resize(ref kept.Vertices, Math.Max(_scratchCount, kept.Vertices.Length * 2));
        }

        _scratch.AsSpan(0, _scratchCount).CopyTo(kept.Vertices);
        kept.Count = _scratchCount;
        kept.Key = key;
    }

    /// <summary>Ends the item: its vertices go to the earliest run of its texture that nothing it covers follows.</summary>
    public void EndItem()
    {
        if (_scratchCount == 0)
        {
            return;
        }

        var bounds = Bounds();
        var after = -1;
        var prefix = 0;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.MaxRunBefore <= after || prefix == LookBack)
            {
                // Nothing earlier is in a later run than the one found (or the look stops): it bounds the search.
                after = Math.Max(after, item.MaxRunBefore);
                break;
            }

            if (item.Bounds.Overlaps(bounds, _margin))
            {
                after = Math.Max(after, item.Run);
            }

            prefix++;
        }

        if (!Reorders)
        {
            after = _usedRuns - 1;
        }

        var target = -1;
        for (var r = Math.Max(after, 0); r < _usedRuns; r++)
        {
            if (_runs[r].Texture == _texture)
            {
                target = r;
                break;
            }
        }

        if (target < 0)
        {
            target = _usedRuns++;
            if (target == _runs.Count)
            {
                _runs.Add(new Run());
            }

            _runs[target].Texture = _texture;
            _runs[target].Count = 0;
        }

        _runs[target].Append(_scratch.AsSpan(0, _scratchCount));
        var maxBefore = Math.Max(target, _items.Count > 0 ? _items[^1].MaxRunBefore : -1);
        _items.Add(new Placed(bounds, target, maxBefore));
    }

    /// <summary>
    /// Sends the frame's vertices and draws them, run by run, with the plain shader (and
    /// <paramref name="plainTexture"/>) or the textured one.
    /// </summary>
    public void Draw(Shader plain, Shader textured, uint plainTexture)
    {
        _quads.Clear();
        for (var r = 0; r < _usedRuns; r++)
        {
            var run = _runs[r];
            var v = run.Vertices;
            for (var k = 0; k + 3 < run.Count; k += 4)
            {
                _quads.Add(v[k], v[k + 1], v[k + 2], v[k + 3]);
            }
        }

        _quads.Upload();
        var first = 0;
        for (var r = 0; r < _usedRuns; r++)
        {
            var run = _runs[r];
            var count = run.Count / 4 * 6;
            _quads.Draw(run.Texture == 0 ? plain : textured, run.Texture == 0 ? plainTexture : run.Texture, first, count);
            first += count;
        }

        Runs = _usedRuns;
    }

    public void Dispose() => _quads.Dispose();

    public void Push()
    {
        _stack[_depth++] = _matrix;
    }

    public void Pop()
    {
        _matrix = _stack[--_depth];
    }

    /// <summary>As rlTranslatef: the translation goes before the current matrix.</summary>
    public void Translate(float x, float y) => _matrix = Affine.Multiply(new Affine(1f, 0f, 0f, 1f, x, y), _matrix);

    /// <summary>As rlRotatef about the z axis, in degrees.</summary>
    public void Rotate(float degrees)
    {
        var sin = MathF.Sin(DegreesToRadians * degrees);
        var cos = MathF.Cos(DegreesToRadians * degrees);
        _matrix = Affine.Multiply(new Affine(cos, sin, -sin, cos, 0f, 0f), _matrix);
    }

    /// <summary>Starts quads (four vertices each, split 0-1-2, 0-2-3) or, when false, triangles.</summary>
    public void BeginQuads(bool quads)
    {
        _perPrimitive = quads ? 4 : 3;
        _pending = 0;
    }

    public void End()
    {
        _pending = 0;
    }

    public void Color(Color color) => _color = color;

    public void TexCoord(float u, float v) => _uv = new Vector2(u, v);

    public void Vertex(float x, float y)
    {
        if (_scratchCount + 4 > _scratch.Length)
        {
            Array.Resize(ref _scratch, _scratch.Length * 2);
        }

        var m = _matrix;
        var position = new Vector3((m.M0 * x) + (m.M4 * y) + m.M12, (m.M1 * x) + (m.M5 * y) + m.M13, -0.5f);
        _scratch[_scratchCount++] = new GridQuads.Vertex(position, _uv, _color);
        _pending++;
        if (_perPrimitive == 3 && _pending == 3)
        {
            // A triangle goes as a quad with its last corner twice (the second half has no area).
            _scratch[_scratchCount] = _scratch[_scratchCount - 1];
            _scratchCount++;
            _pending = 0;
        }
        else if (_pending == 4)
        {
            _pending = 0;
        }
    }

    /// <summary>A rectangle as raylib draws one (corners top-left, bottom-left, bottom-right, top-right).</summary>
    public void Rectangle(Rectangle rect, Color color, Vector2 uv)
    {
        BeginQuads(true);
        Color(color);
        TexCoord(uv.X, uv.Y);
        Vertex(rect.X, rect.Y);
        Vertex(rect.X, rect.Y + rect.Height);
        Vertex(rect.X + rect.Width, rect.Y + rect.Height);
        Vertex(rect.X + rect.Width, rect.Y);
        End();
    }

    /// <summary>Part <paramref name="source"/> of a texture stretched over <paramref name="target"/>, as raylib draws it unturned.</summary>
    public void Texture(int width, int height, Rectangle source, Rectangle target, Color tint)
    {
        var (w, h) = ((float)width, (float)height);
        BeginQuads(true);
        Color(tint);
        TexCoord(source.X / w, source.Y / h);
        Vertex(target.X, target.Y);
        TexCoord(source.X / w, (source.Y + source.Height) / h);
        Vertex(target.X, target.Y + target.Height);
        TexCoord((source.X + source.Width) / w, (source.Y + source.Height) / h);
        Vertex(target.X + target.Width, target.Y + target.Height);
        TexCoord((source.X + source.Width) / w, source.Y / h);
        Vertex(target.X + target.Width, target.Y);
        End();
    }

    private UiBox Bounds()
    {
        var (min, max) = (new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));
        for (var k = 0; k < _scratchCount; k++)
        {
            var p = new Vector2(_scratch[k].Position.X, _scratch[k].Position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new UiBox(min, max);
    }

    /// <summary>The x and y rows of an rlgl matrix (a 2D turn and shift), multiplied as rlgl multiplies.</summary>
    private readonly record struct Affine(float M0, float M1, float M4, float M5, float M12, float M13)
    {
        public static readonly Affine Identity = new(1f, 0f, 0f, 1f, 0f, 0f);

        public static Affine Multiply(in Affine l, in Affine r) => new(
            (l.M0 * r.M0) + (l.M1 * r.M4),
            (l.M0 * r.M1) + (l.M1 * r.M5),
            (l.M4 * r.M0) + (l.M5 * r.M4),
            (l.M4 * r.M1) + (l.M5 * r.M5),
            (l.M12 * r.M0) + (l.M13 * r.M4) + r.M12,
            (l.M12 * r.M1) + (l.M13 * r.M5) + r.M13);
    }

    private readonly record struct UiBox(Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(in UiBox other, float margin) =>
            Min.X - margin <= other.Max.X && other.Min.X - margin <= Max.X && Min.Y - margin <= other.Max.Y && other.Min.Y - margin <= Max.Y;
    }

    // MaxRunBefore: the latest run of this item and every one before it.
    private readonly record struct Placed(UiBox Bounds, int Run, int MaxRunBefore);

    private sealed class Kept
    {
        public GridQuads.Vertex[] Vertices = [];
        public int Count;
        public UiItemKey? Key;
    }

    /// <summary>Items' vertices that one texture draws, in order (four a quad).</summary>
    private sealed class Run
    {
        public GridQuads.Vertex[] Vertices = new GridQuads.Vertex[256];
        public int Count;
        public uint Texture;

        public void Append(ReadOnlySpan<GridQuads.Vertex> vertices)
        {
            if (Count + vertices.Length > Vertices.Length)
            {
                Array.Resize(ref Vertices, Math.Max(Count + vertices.Length, Vertices.Length * 2));
            }

            vertices.CopyTo(Vertices.AsSpan(Count));
            Count += vertices.Length;
        }
    }
}
