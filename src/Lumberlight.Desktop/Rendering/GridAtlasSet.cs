using Lumberlight.Engine.Rendering;
using Raylib_cs;
using Material = Lumberlight.Engine.Rendering.Material;
using Mesh = Lumberlight.Engine.Rendering.Mesh;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Finds the alpha-blended grid meshes that lie on a common lattice and keeps one <see cref="GridAtlas"/> per
/// lattice. What a renderer's grid is, is remembered until its mesh or placement changes, and the sort itself until
/// some renderer may have joined, left or changed its grid (see <see cref="KeptSort"/>).
/// </summary>
internal sealed class GridAtlasSet : IDisposable
{
    private const float Quantum = 1000f;

    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private readonly Dictionary<Key, GridAtlas> _atlases = [];
    private readonly Dictionary<MeshRenderer, Cell> _cells = new(ReferenceEqualityComparer.Instance);
    private readonly List<GridAtlas> _drawable = [];
    private readonly List<MeshRenderer> _stale = [];
    private int _frame;
    private readonly KeptSort _kept = new();

    private readonly LazyShader _flat = new(FlatVertex, MeshShaders.Fragment);
    private readonly LazyShader _textured = new(TintedTextureShader.Vertex, TintedTextureShader.Fragment);

    /// <summary>The atlas texture times the vertex colour.</summary>
    public Shader TexturedShader => _textured.Get();

    /// <summary>Vertex colours only, no texture: the atlases' meshes of one colour.</summary>
    public Shader FlatShader => _flat.Get();

    /// <summary>Compiles the shader programs now rather than at the first fog drawn.</summary>
    public void CompileShaders()
    {
        _ = _flat.Get();
        _ = _textured.Get();
    }

    /// <summary>The atlases drawn this frame.</summary>
    public IReadOnlyList<GridAtlas> Drawable => _drawable;

    /// <summary>
    /// Sorts the renderers into the atlases again when one of them may have joined, left or changed its grid, else
    /// keeps the atlases as they are and sends only the cells whose colours changed.
    /// </summary>
    public void Update(VisibilitySystem visibility)
    {
        if (KeptHolds(visibility))
        {
            foreach (var atlas in _drawable)
            {
                atlas.Recolour();
            }

            return;
        }

        Sort(visibility);
    }

    /// <summary>
    /// Whether the last sort still holds: no renderer came or went and no shape changed, and every renderer that
    /// moved or took another material since is still no grid and was none (a moving player, flying wood).
    /// </summary>
    private bool KeptHolds(VisibilitySystem visibility)
    {
        if (!_kept.Matches(visibility))
        {
            return false;
        }

        var renderers = visibility.Renderers;
        for (var slot = 0; slot < renderers.Count; slot++)
        {
            if (_kept.Same(visibility, slot))
            {
                continue;
            }

            if (_kept.WasGrid(slot) || Examine(renderers[slot]) is { IsGrid: true })
            {
                return false;
            }

            _kept.Take(visibility, slot, isGrid: false);
        }

        return true;
    }

    private void Sort(VisibilitySystem visibility)
    {
        var renderers = visibility.Renderers;
        _kept.Begin(visibility);
        _frame++;
        foreach (var atlas in _atlases.Values)
        {
            atlas.Begin();
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            var examined = Examine(renderers[i]);
            _kept.Take(visibility, i, isGrid: examined is { IsGrid: true });
            if (examined is not { } cell)
            {
                continue;
            }

            cell.SeenFrame = _frame;
            cell.Atlas = null;
            if (!cell.IsGrid)
            {
                continue;
            }

            cell.Home!.Add(cell.Mesh!, cell.Shape);
            cell.Atlas = cell.Home;
        }

        _drawable.Clear();
        foreach (var atlas in _atlases.Values)
        {
            atlas.Finish();
            if (atlas.IsDrawable)
            {
                _drawable.Add(atlas);
            }
        }

        if (_frame % 300 == 0)
        {
            ForgetGone();
        }
    }

    /// <summary>
    /// The cell of an alpha-blended mesh renderer, its grid read again when its mesh or placement changed and its
    /// lattice's atlas found again when that or its material or layer changed; null for any other renderer.
    /// </summary>
    private Cell? Examine(Renderer candidate)
    {
        if (candidate is not MeshRenderer renderer || renderer.IsDestroyed
            || renderer.sharedMaterial is not { alphaBlended: true } material || renderer.drawnMesh is not { } mesh)
        {
            return null;
        }

        if (!_cells.TryGetValue(renderer, out var cell))
        {
            cell = new Cell();
            _cells.Add(renderer, cell);
        }

        var layer = renderer.gameObject.layer;
        if (cell.Refresh(renderer, mesh) || !ReferenceEquals(cell.Material, material) || cell.Layer != layer)
        {
            cell.Material = material;
            cell.Layer = layer;
            cell.Home = null;
        }

        if (cell.IsGrid && cell.Home is null)
        {
            // The lattice's atlas is looked up again only when the mesh, its placement, material or layer changed.
            var key = Key.Of(material, layer, cell.Shape);
            if (!_atlases.TryGetValue(key, out var home))
            {
                home = new GridAtlas(material, key.Layer);
                _atlases.Add(key, home);
            }

            cell.Home = home;
        }

        return cell;
    }

    /// <summary>Whether the renderer is drawn as part of an atlas this frame (and so not on its own).</summary>
    public bool IsInAtlas(MeshRenderer renderer) =>
        _cells.TryGetValue(renderer, out var cell) && cell.SeenFrame == _frame && cell.Atlas is { IsDrawable: true };

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            atlas.Dispose();
        }

        _atlases.Clear();
        _flat.Dispose();
        _textured.Dispose();
    }

    private void ForgetGone()
    {
        foreach (var (renderer, cell) in _cells)
        {
            if (_frame - cell.SeenFrame > 300)
            {
                _stale.Add(renderer);
            }
        }

        foreach (var renderer in _stale)
        {
            _cells.Remove(renderer);
        }

        _stale.Clear();
        var removed = false;
        foreach (var (key, atlas) in _atlases)
        {
            if (atlas.MemberCount == 0)
            {
                atlas.Dispose();
                _atlases.Remove(key);
                removed = true;
            }
        }

        if (removed)
        {
            foreach (var cell in _cells.Values)
            {
                if (cell.Home is { MemberCount: 0 })
                {
                    cell.Home = null;
                }
            }
        }
    }

    /// <summary>Which lattice a grid lies on: spacing, size, height and phase, rounded.</summary>
    private readonly record struct Key(Material Material, int Layer, int StepX, int StepZ, int Side, int Y, int PhaseX, int PhaseZ)
    {
        public static Key Of(Material material, int layer, GridShape s) => new(
            material,
            layer,
            Round(s.StepX),
            Round(s.StepZ),
            s.Side,
            Round(s.Origin.Y),
            Round(Phase(s.Origin.X, s.StepX)),
            Round(Phase(s.Origin.Z, s.StepZ)));

        private static int Round(float v) => (int)MathF.Round(v * Quantum);

        private static float Phase(float origin, float step)
        {
            var p = origin - (MathF.Floor(origin / step) * step);
            return p > step - (1f / Quantum) ? 0f : p;
        }
    }

    /// <summary>What one renderer's mesh is, as of its mesh's geometry and its object's placement.</summary>
    private sealed class Cell
    {
        private Mesh? _mesh;
        private uint _geometryVersion;
        private uint _transformVersion;

        public bool IsGrid { get; private set; }

        public Mesh? Mesh => _mesh;

        public GridShape Shape { get; private set; }

        public int SeenFrame { get; set; }

        /// <summary>The atlas drawing this renderer this frame, if any.</summary>
        public GridAtlas? Atlas { get; set; }

        /// <summary>The atlas of this grid's lattice, kept while the mesh, placement, material and layer stay.</summary>
        public GridAtlas? Home { get; set; }

        public Material? Material { get; set; }

        public int Layer { get; set; }

        /// <summary>Reads the grid again when the mesh or its placement changed; true when it did.</summary>
        public bool Refresh(MeshRenderer renderer, Mesh mesh)
        {
            var version = renderer.transform.Version;
            if (ReferenceEquals(mesh, _mesh) && mesh.GeometryVersion == _geometryVersion && version == _transformVersion)
            {
                return false;
            }

            _mesh = mesh;
            _geometryVersion = mesh.GeometryVersion;
            _transformVersion = version;
            IsGrid = GridShape.TryRead(mesh, renderer.localToWorldMatrix, out var shape);
            Shape = shape;
            return true;
        }
    }
}
