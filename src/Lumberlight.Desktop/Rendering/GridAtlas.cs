using System.Numerics;
using System.Runtime.InteropServices;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Raylib_cs;
using Material = Lumberlight.Engine.Rendering.Material;
using Mesh = Lumberlight.Engine.Rendering.Mesh;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Alpha-blended grid meshes on one lattice (same material, layer, height and spacing) drawn as one
/// bilinear-filtered texture on one quad: a texel per vertex, so the picture is the same as drawing every
/// mesh, for a fraction of the cost. Texels that no mesh covers stay clear. A software OpenGL pays most for the
/// texture look-up, so meshes whose texels are all alike (deep fog, or none at all round a fire) are drawn
/// apart: as quads of their one colour without a texture, and not at all where that colour is clear.
/// </summary>
internal sealed unsafe class GridAtlas(Material material, int layer) : IDisposable
{
    public const int MaxSide = 2048;

    private const ulong Varied = ulong.MaxValue;

    private readonly List<(Mesh Mesh, GridShape Shape)> _members = [];
    private readonly List<(Mesh Mesh, GridShape Shape)> _previous = [];
    private readonly List<uint> _written = [];
    private readonly List<(int X, int Z)> _offsets = [];
    // The meshes row by row (by lattice z, then x), for the runs of neighbours drawn as one quad.
    private int[] _rowOrder = [];
    private long[] _rowKeys = [];
    // Per mesh: its one colour (as RGBA bytes) when every texel of it is alike, else Varied.
    private readonly List<ulong> _flat = [];
    private readonly List<int> _changed = [];
    // Per mesh, the meshes whose texels overlap its own (itself included): [_overlapStart[i], _overlapStart[i + 1]) of _overlaps.
    private readonly List<int> _overlapStart = [];
    private readonly List<int> _overlaps = [];
    private readonly Dictionary<(int X, int Z), int> _bucketHeads = [];
    private int[] _bucketNext = [];
    private int[] _checkedStamp = [];
    private int _stamp;
    private int _flatCount;
    private byte[] _pixels = [];
    private byte[] _patch = [];
    private Texture2D _texture;
    private int _width;
    private int _height;
    private float _minX;
    private float _minZ;
    private float _stepX;
    private float _stepZ;
    private float _y;
    private readonly GridQuads _quads = new();
    private Raylib_cs.Color _quadsTint;
    private bool _quadsStale = true;
    private int _texturedVertices;

    public Material Material { get; } = material;

    public int Layer { get; } = layer;

    /// <summary>Whether the grid is drawn as a texture this frame (else its meshes are drawn one by one).</summary>
    public bool IsDrawable { get; private set; }

    public int MemberCount => _members.Count;

    public Bounds Bounds { get; private set; }

    public void Begin()
    {
        _previous.Clear();
        _previous.AddRange(_members);
        _members.Clear();
    }

    public void Add(Mesh mesh, GridShape shape) => _members.Add((mesh, shape));

    /// <summary>
    /// Lays the texture out again when the members changed, else writes and uploads just the cells whose colours
    /// changed, and looks again only at those meshes (and the ones sharing texels with them) for one colour.
    /// </summary>
    public void Finish()
    {
        if (_members.Count < 2)
        {
            IsDrawable = false;
            return;
        }

        if (!SameMembers())
        {
            IsDrawable = Layout();
            if (!IsDrawable)
            {
                return;
            }

            Array.Clear(_pixels);
            for (var i = 0; i < _members.Count; i++)
            {
                Write(i);
            }

            Raylib.UpdateTexture(_texture, (ReadOnlySpan<byte>)_pixels);
            FindFlat();
            return;
        }

        Recolour();
    }

    /// <summary>
    /// With the members as they were: writes and uploads just the cells whose colours changed, and looks again only
    /// at those meshes (and the ones sharing texels with them) for one colour.
    /// </summary>
    public void Recolour()
    {
        if (!IsDrawable)
        {
            return;
        }

        _changed.Clear();
        for (var i = 0; i < _members.Count; i++)
        {
            if (_members[i].Mesh.ColorsVersion != _written[i])
            {
                Write(i);
                _changed.Add(i);
            }
        }

        if (_changed.Count == 0)
        {
            return;
        }

        Upload();
        FindFlatNear();
    }

    /// <summary>
    /// Draws the quad (inside 3D mode, blending on, depth writes off); <paramref name="flat"/> draws shapes in
    /// their vertex colours without a texture.
    /// </summary>
    public void Draw(Shader flat, Shader textured)
    {
        var color = Material.EffectiveColor;
        if (!Material.unlit)
        {
            var light = SceneLighting.Brightness(Vector3.UnitY);
            color = new Engine.Color(color.r * light.X, color.g * light.Y, color.b * light.Z, color.a);
        }

        var tint = GlSpace.Color(color);
        if (_quadsStale || !GlSpace.Same(tint, _quadsTint))
        {
            Build(tint);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _quads.Draw(textured, _texture.Id, 0, _texturedVertices);
        _quads.Draw(flat, 0, _texturedVertices, _quads.Count - _texturedVertices);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Writes the quads again: the textured meshes in the tint, then the one-colour ones in theirs. Neighbours in a
    /// row drawn alike (both textured, or both of one colour) go into one quad over both: the same pixels, for far
    /// fewer triangles.
    /// </summary>
    private void Build(Raylib_cs.Color tint)
    {
        _quads.Clear();
        if (_flatCount == 0)
        {
            Quad(0, 0, _width - 1, _height - 1, tint);
        }
        else
        {
            Runs(tint, textured: true);
        }

        _texturedVertices = _quads.Count;
        if (_flatCount > 0)
        {
            Runs(tint, textured: false);
        }

        _quads.Upload();
        _quadsTint = tint;
        _quadsStale = false;
    }

    /// <summary>The row runs of textured meshes, or of one-colour meshes of the same colour (left out where clear).</summary>
    private void Runs(Raylib_cs.Color tint, bool textured)
    {
        var run = -1;
        var runEnd = 0;
        var runColor = default(Raylib_cs.Color);
        foreach (var i in _rowOrder)
        {
            var rgba = _flat[i];
            Raylib_cs.Color color;
            if (textured)
            {
                if (rgba != Varied)
                {
                    continue;
                }

                color = tint;
            }
            else
            {
                var a = Times(rgba >> 24, tint.A);
                if (rgba == Varied || a == 0)
                {
                    continue;
                }

                color = new Raylib_cs.Color(Times(rgba, tint.R), Times(rgba >> 8, tint.G), Times(rgba >> 16, tint.B), a);
            }

            var (ox, oz) = _offsets[i];
            var side = _members[i].Shape.Side;
            if (run >= 0 && oz == _offsets[run].Z && ox == runEnd && side == _members[run].Shape.Side && GlSpace.Same(color, runColor))
            {
                runEnd = ox + side - 1;
                continue;
            }

            if (run >= 0)
            {
                Quad(_offsets[run].X, _offsets[run].Z, runEnd, _offsets[run].Z + _members[run].Shape.Side - 1, runColor);
            }

            run = i;
            runEnd = ox + side - 1;
            runColor = color;
        }

        if (run >= 0)
        {
            Quad(_offsets[run].X, _offsets[run].Z, runEnd, _offsets[run].Z + _members[run].Shape.Side - 1, runColor);
        }
    }

    /// <summary>How many meshes are of one colour (and drawn without the texture, or not at all when clear).</summary>
    public int FlatCount => _flatCount;

    public void Dispose()
    {
        _quads.Dispose();
        _quadsStale = true;
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }
    }

    // A texel channel times a tint channel, as the texture look-up and the blend would take it.
    private static byte Times(ulong texel, byte tint) => (byte)((((uint)(texel & 0xFF) * tint) + 127) / 255);

    /// <summary>
    /// Which meshes are of one colour in the texture: every texel of theirs alike, the edges they share with
    /// their neighbours included (the last mesh written there decides a shared texel).
    /// </summary>
    private void FindFlat()
    {
        _quadsStale = true;
        _flatCount = 0;
        for (var i = 0; i < _members.Count; i++)
        {
            _flat[i] = OneColor(i);
            _flatCount += _flat[i] != Varied ? 1 : 0;
        }
    }

    /// <summary><see cref="FindFlat"/> for the meshes whose texels the changed meshes wrote.</summary>
    private void FindFlatNear()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_checkedStamp);
            _stamp = 1;
        }

        foreach (var changed in _changed)
        {
            for (var k = _overlapStart[changed]; k < _overlapStart[changed + 1]; k++)
            {
                var i = _overlaps[k];
                if (_checkedStamp[i] == _stamp)
                {
                    continue;
                }

                _checkedStamp[i] = _stamp;
                var before = _flat[i];
                var was = before != Varied;
                _flat[i] = OneColor(i);
                _quadsStale |= _flat[i] != before;
                _flatCount += (_flat[i] != Varied ? 1 : 0) - (was ? 1 : 0);
            }
        }
    }

    /// <summary>The mesh's one colour (RGBA bytes) when all its texels are alike, else <see cref="Varied"/>.</summary>
    private ulong OneColor(int i)
    {
        var (ox, oz) = _offsets[i];
        var side = _members[i].Shape.Side;
        var first = ((oz * _width) + ox) * 4;
        var rgba = BitConverter.ToUInt32(_pixels, first);
        for (var z = 0; z < side; z++)
        {
            var row = MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan((((oz + z) * _width) + ox) * 4, side * 4));
            if (row.IndexOfAnyExcept(rgba) >= 0)
            {
                return Varied;
            }
        }

        return rgba;
    }

    /// <summary>
    /// Sends the changed meshes' texels to the texture, each mesh's square on its own; when many changed, the
    /// rows from the first to the last changed one in one go.
    /// </summary>
    private void Upload()
    {
        var side = _members[0].Shape.Side;
        var top = int.MaxValue;
        var bottom = 0;
        foreach (var i in _changed)
        {
            top = Math.Min(top, _offsets[i].Z);
            bottom = Math.Max(bottom, _offsets[i].Z + side);
        }

        if ((long)_changed.Count * side * side * 2 > (long)(bottom - top) * _width)
        {
            fixed (byte* data = &_pixels[top * _width * 4])
            {
                Rlgl.UpdateTexture(_texture.Id, 0, top, _width, bottom - top, PixelFormat.UncompressedR8G8B8A8, data);
            }

            return;
        }

        if (_patch.Length < side * side * 4)
        {
            _patch = new byte[side * side * 4];
        }

        foreach (var i in _changed)
        {
            var (ox, oz) = _offsets[i];
            for (var z = 0; z < side; z++)
            {
                _pixels.AsSpan((((oz + z) * _width) + ox) * 4, side * 4).CopyTo(_patch.AsSpan(z * side * 4));
            }

            fixed (byte* data = _patch)
            {
                Rlgl.UpdateTexture(_texture.Id, ox, oz, side, side, PixelFormat.UncompressedR8G8B8A8, data);
            }
        }
    }

    /// <summary>For each mesh, the meshes whose squares of texels overlap its own (shared edges), found through buckets of a side each.</summary>
    private void FindOverlaps()
    {
        var count = _members.Count;
        var side = _members[0].Shape.Side;
        _bucketHeads.Clear();
        if (_bucketNext.Length < count)
        {
            _bucketNext = new int[count];
            _checkedStamp = new int[count];
        }

        Array.Clear(_checkedStamp);
        _stamp = 0;
        for (var i = 0; i < count; i++)
        {
            var bucket = (_offsets[i].X / side, _offsets[i].Z / side);
            _bucketNext[i] = _bucketHeads.TryGetValue(bucket, out var head) ? head : -1;
            _bucketHeads[bucket] = i;
        }

        _overlapStart.Clear();
        _overlaps.Clear();
        for (var i = 0; i < count; i++)
        {
            _overlapStart.Add(_overlaps.Count);
            var (ox, oz) = _offsets[i];
            for (var bz = (oz / side) - 1; bz <= (oz / side) + 1; bz++)
            {
                for (var bx = (ox / side) - 1; bx <= (ox / side) + 1; bx++)
                {
                    if (!_bucketHeads.TryGetValue((bx, bz), out var j))
                    {
                        continue;
                    }

                    for (; j >= 0; j = _bucketNext[j])
                    {
                        if (Math.Abs(_offsets[j].X - ox) < side && Math.Abs(_offsets[j].Z - oz) < side)
                        {
                            _overlaps.Add(j);
                        }
                    }
                }
            }
        }

        _overlapStart.Add(_overlaps.Count);
    }

    /// <summary>The quad over vertices (x0, z0)–(x1, z1) of the lattice, each corner at its texel's centre.</summary>
    private void Quad(int x0, int z0, int x1, int z1, Raylib_cs.Color color)
    {
        var left = _minX + (x0 * _stepX);
        var right = _minX + (x1 * _stepX);
        var near = -(_minZ + (z0 * _stepZ));
        var far = -(_minZ + (z1 * _stepZ));
        var u0 = (x0 + 0.5f) / _width;
        var u1 = (x1 + 0.5f) / _width;
        var v0 = (z0 + 0.5f) / _height;
        var v1 = (z1 + 0.5f) / _height;
        _quads.Add(
            new GridQuads.Vertex(new Vector3(left, _y, near), new Vector2(u0, v0), color),
            new GridQuads.Vertex(new Vector3(left, _y, far), new Vector2(u0, v1), color),
            new GridQuads.Vertex(new Vector3(right, _y, far), new Vector2(u1, v1), color),
            new GridQuads.Vertex(new Vector3(right, _y, near), new Vector2(u1, v0), color));
    }

    private bool SameMembers()
    {
        if (_members.Count != _previous.Count || _offsets.Count != _members.Count)
        {
            return false;
        }

        for (var i = 0; i < _members.Count; i++)
        {
            if (!ReferenceEquals(_members[i].Mesh, _previous[i].Mesh) || _members[i].Shape != _previous[i].Shape)
            {
                return false;
            }
        }

        return true;
    }

    private bool Layout()
    {
        var first = _members[0].Shape;
        _stepX = first.StepX;
        _stepZ = first.StepZ;
        _y = first.Origin.Y;
        _minX = float.MaxValue;
        _minZ = float.MaxValue;
        foreach (var (_, shape) in _members)
        {
            _minX = MathF.Min(_minX, shape.Origin.X);
            _minZ = MathF.Min(_minZ, shape.Origin.Z);
        }

        _offsets.Clear();
        _written.Clear();
        _flat.Clear();
        _flatCount = 0;
        var width = 0;
        var height = 0;
        foreach (var (mesh, shape) in _members)
        {
            var ox = (int)MathF.Round((shape.Origin.X - _minX) / _stepX);
            var oz = (int)MathF.Round((shape.Origin.Z - _minZ) / _stepZ);
            _offsets.Add((ox, oz));
            _written.Add(mesh.ColorsVersion);
            _flat.Add(Varied);
            width = Math.Max(width, ox + shape.Side);
            height = Math.Max(height, oz + shape.Side);
        }

        if (width > MaxSide || height > MaxSide)
        {
            return false;
        }

        if (width != _width || height != _height || _texture.Id == 0)
        {
            Dispose();
            _width = width;
            _height = height;
            _pixels = new byte[width * height * 4];
            fixed (byte* data = _pixels)
            {
                var id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                _texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }

            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        }

        FindOverlaps();
        if (_rowOrder.Length != _members.Count)
        {
            _rowOrder = new int[_members.Count];
            _rowKeys = new long[_members.Count];
        }

        for (var i = 0; i < _rowOrder.Length; i++)
        {
            _rowOrder[i] = i;
            _rowKeys[i] = ((long)_offsets[i].Z << 32) | (uint)_offsets[i].X;
        }

        Array.Sort(_rowKeys, _rowOrder);
        var max = new Vector3(_minX + ((width - 1) * _stepX), _y, _minZ + ((height - 1) * _stepZ));
        Bounds = Bounds.FromMinMax(new Vector3(_minX, _y, _minZ), max);
        return true;
    }

    private void Write(int index)
    {
        var (mesh, shape) = _members[index];
        var (ox, oz) = _offsets[index];
        var colors = mesh.colors;
        var side = shape.Side;
        for (var z = 0; z < side; z++)
        {
            var row = ((oz + z) * _width) + ox;
            for (var x = 0; x < side; x++)
            {
                var c = colors[(z * side) + x];
                var p = (row + x) * 4;
                _pixels[p] = GlSpace.Byte(c.r);
                _pixels[p + 1] = GlSpace.Byte(c.g);
                _pixels[p + 2] = GlSpace.Byte(c.b);
                _pixels[p + 3] = GlSpace.Byte(c.a);
            }
        }

        _written[index] = mesh.ColorsVersion;
    }
}
