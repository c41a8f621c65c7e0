using Lumberlight.Engine.Rendering;
using Material = Lumberlight.Engine.Rendering.Material;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// What each renderer was when the grid atlases last sorted them (by its slot among the visibility system's
/// renderers): how often it had moved, its first material and that material's blending, and whether it was a grid.
/// Whatever else decides the sort (renderers coming or going, meshes, filters, layers) moves the visibility system's
/// versions, which are kept too.
/// </summary>
internal sealed class KeptSort
{
    private VisibilitySystem? _visibility;
    private int _renderersVersion;
    private int _shapesVersion;
    private int _count = -1;
    private int[] _moves = [];
    private Material?[] _materials = [];
    private bool[] _blended = [];
    private bool[] _grids = [];

    /// <summary>A sort starts: every slot is taken again.</summary>
    public void Begin(VisibilitySystem visibility)
    {
        _visibility = visibility;
        _renderersVersion = visibility.RenderersVersion;
        _shapesVersion = visibility.ShapesVersion;
        _count = visibility.Renderers.Count;
        if (_moves.Length < _count)
        {
            var size = Math.Max(64, _count * 2);
            _moves = new int[size];
            _materials = new Material?[size];
            _blended = new bool[size];
            _grids = new bool[size];
        }

        // Slots past the last renderer keep no material alive.
        Array.Clear(_materials, _count, _materials.Length - _count);
    }

    /// <summary>Whether the same renderers (of the same host) are in the same slots and no shape changed since the sort.</summary>
    public bool Matches(VisibilitySystem visibility) =>
        ReferenceEquals(visibility, _visibility) && visibility.RenderersVersion == _renderersVersion && visibility.ShapesVersion == _shapesVersion
        && visibility.Renderers.Count == _count;

    /// <summary>Whether the slot's renderer neither moved nor changed its first material or its blending.</summary>
    public bool Same(VisibilitySystem visibility, int slot)
    {
        var material = visibility.Renderers[slot].sharedMaterial;
        return visibility.MoveCount(slot) == _moves[slot] && ReferenceEquals(material, _materials[slot])
            && (material?.alphaBlended ?? false) == _blended[slot];
    }

    public bool WasGrid(int slot) => _grids[slot];

    public void Take(VisibilitySystem visibility, int slot, bool isGrid)
    {
        var material = visibility.Renderers[slot].sharedMaterial;
        _moves[slot] = visibility.MoveCount(slot);
        _materials[slot] = material;
        _blended[slot] = material?.alphaBlended ?? false;
        _grids[slot] = isGrid;
    }
}
