using System.Numerics;

namespace Lumberlight.Engine.Rendering;

/// <summary>
/// Triangle mesh with per-vertex normals and colours. Meshes are assets: renderers and filters share them
/// unless one asks for its own <see cref="Copy"/>. Triangles are counter-clockwise as seen from outside
/// (see <see cref="MeshBuilder"/>). A renderer re-uploads everything when <see cref="GeometryVersion"/> moves
/// and only the colour buffer when just <see cref="ColorsVersion"/> moves.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }

    public int vertexCount => _vertices.Length;

    /// <summary>Number of indices (three per triangle).</summary>
    public int indexCount => _triangles.Length;

    /// <summary>Local-space box around every vertex.</summary>
    public Bounds bounds { get; private set; }

    /// <summary>Grows when vertices, normals or triangles change (a geometry change also moves <see cref="ColorsVersion"/>).</summary>
    public uint GeometryVersion { get; private set; }

    /// <summary>Grows when the vertex colours change.</summary>
    public uint ColorsVersion { get; private set; }

    /// <summary>
    /// The live vertex array. Setting copies the values; normals and colours are resized to match (new entries:
    /// zero normals, white colours). After writing into the live array call <see cref="MarkGeometryChanged"/>.
    /// </summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckIndices(_triangles, value.Length);
            _vertices = (Vector3[])value.Clone();
            Array.Resize(ref _normals, value.Length);
            var oldColors = _colors.Length;
            Array.Resize(ref _colors, value.Length);
            _colors.AsSpan(Math.Min(oldColors, value.Length)).Fill(Color.White);
            MarkGeometryChanged();
        }
    }

    /// <summary>The live normal array, one per vertex. Setting copies; the length must match the vertices.</summary>
    public Vector3[] normals
    {
        get => _normals;
        set
        {
            CheckLength(value);
            value.CopyTo(_normals, 0);
            MarkGeometryChanged();
        }
    }

    /// <summary>The live triangle index list, three per triangle. Setting copies and checks every index.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException("A triangle list needs three indices per triangle.", nameof(value));
            }

            CheckIndices(value, _vertices.Length);
            _triangles = (int[])value.Clone();
            MarkGeometryChanged();
        }
    }

    /// <summary>
    /// The live colour array, one per vertex: write into it and call <see cref="MarkColorsChanged"/>.
    /// Setting copies into the same array (no allocation); the length must match the vertices.
    /// </summary>
    public Color[] colors
    {
        get => _colors;
        set => SetColors(value);
    }

    /// <summary>Copies <paramref name="values"/> into the vertex colours; the length must match the vertices.</summary>
    public void SetColors(ReadOnlySpan<Color> values)
    {
        if (values.Length != _colors.Length)
        {
            throw new ArgumentException("Mesh " + name + " has " + _colors.Length + " vertices, not " + values.Length + ".", nameof(values));
        }

        values.CopyTo(_colors);
        MarkColorsChanged();
    }

    /// <summary>Gives every vertex the same colour.</summary>
    public void SetColors(Color value)
    {
        _colors.AsSpan().Fill(value);
        MarkColorsChanged();
    }

    /// <summary>Replaces the whole geometry at once. Colours default to white when none are given.</summary>
    public void SetGeometry(ReadOnlySpan<Vector3> newVertices, ReadOnlySpan<Vector3> newNormals, ReadOnlySpan<int> newTriangles, ReadOnlySpan<Color> newColors = default)
    {
        if (newNormals.Length != newVertices.Length || (newColors.Length != 0 && newColors.Length != newVertices.Length))
        {
            throw new ArgumentException("Normals and colours need one entry per vertex.");
        }

        if (newTriangles.Length % 3 != 0)
        {
            throw new ArgumentException("A triangle list needs three indices per triangle.", nameof(newTriangles));
        }

        CheckIndices(newTriangles, newVertices.Length);
        _vertices = newVertices.ToArray();
        _normals = newNormals.ToArray();
        _triangles = newTriangles.ToArray();
        _colors = new Color[newVertices.Length];
        if (newColors.Length == 0)
        {
            _colors.AsSpan().Fill(Color.White);
        }
        else
        {
            newColors.CopyTo(_colors);
        }

        MarkGeometryChanged();
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _colors = [];
        _triangles = [];
        MarkGeometryChanged();
    }

    /// <summary>After colours were written into <see cref="colors"/> in place.</summary>
    public void MarkColorsChanged() => ColorsVersion++;

    /// <summary>After vertices, normals or triangles were written in place: bounds are recomputed.</summary>
    public void MarkGeometryChanged()
    {
        RecalculateBounds();
        GeometryVersion++;
        ColorsVersion++;
    }

    public void RecalculateBounds()
    {
        ShapeChanges.Note();
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>An independent copy: changing either afterwards leaves the other alone.</summary>
    public Mesh Copy(string? copyName = null)
    {
        var copy = new Mesh(copyName ?? name);
        copy.SetGeometry(_vertices, _normals, _triangles, _colors);
        return copy;
    }

    /// <summary>Writes the colours as 8-bit RGBA, four bytes per vertex (for a GPU colour buffer).</summary>
    public void CopyColorsRgba32(Span<byte> destination)
    {
        if (destination.Length < _colors.Length * 4)
        {
            throw new ArgumentException("Needs four bytes per vertex.", nameof(destination));
        }

        for (var i = 0; i < _colors.Length; i++)
        {
            var c = _colors[i];
            var o = i * 4;
            destination[o] = ToByte(c.r);
            destination[o + 1] = ToByte(c.g);
            destination[o + 2] = ToByte(c.b);
            destination[o + 3] = ToByte(c.a);
        }
    }

    /// <summary>Writes the indices as 16-bit values (meshes of at most 65,536 vertices).</summary>
    public void CopyIndices16(Span<ushort> destination)
    {
        if (_vertices.Length > ushort.MaxValue + 1)
        {
            throw new InvalidOperationException("Mesh " + name + " has too many vertices for 16-bit indices.");
        }

        for (var i = 0; i < _triangles.Length; i++)
        {
            destination[i] = (ushort)_triangles[i];
        }
    }

    private static byte ToByte(float v) => (byte)((v <= 0f ? 0f : v >= 1f ? 1f : v) * 255f + 0.5f);

    private void CheckLength(Array? value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != _vertices.Length)
        {
            throw new ArgumentException("Mesh " + name + " has " + _vertices.Length + " vertices, not " + value.Length + ".", nameof(value));
        }
    }

    private static void CheckIndices(ReadOnlySpan<int> indices, int count)
    {
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)count)
            {
                throw new ArgumentException("Triangle index " + i + " is outside the " + count + " vertices.");
            }
        }
    }
}
