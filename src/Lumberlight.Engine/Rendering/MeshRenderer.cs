namespace Lumberlight.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    private Mesh? _boundsMesh;
    private uint _boundsGeometryVersion;
    private uint _boundsTransformVersion;
    private Bounds _worldBounds;

    /// <summary>The filter on the same object, or null.</summary>
    public MeshFilter? meshFilter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = gameObject.GetComponent<MeshFilter>();
            }

            return _filter;
        }
    }

    /// <summary>The mesh to draw: the filter's current (shared or own) mesh.</summary>
    public Mesh? drawnMesh => meshFilter?.sharedMesh;

    public override bool TryGetWorldBounds(out Bounds worldBounds)
    {
        var mesh = drawnMesh;
        if (mesh is null)
        {
            worldBounds = default;
            _boundsMesh = null;
            return false;
        }

        // Checked before the vertex count: every frame's visibility test asks each renderer, and most have not
        // changed (a mesh's vertex array is only ever replaced with a new geometry version).
        var t = transform;
        if (ReferenceEquals(mesh, _boundsMesh) && mesh.GeometryVersion == _boundsGeometryVersion && t.Version == _boundsTransformVersion)
        {
            worldBounds = _worldBounds;
            return true;
        }

        if (mesh.vertexCount == 0)
        {
            worldBounds = default;
            _boundsMesh = null;
            return false;
        }

        _worldBounds = mesh.bounds.Transformed(t.localToWorldMatrix);
        _boundsMesh = mesh;
        _boundsGeometryVersion = mesh.GeometryVersion;
        _boundsTransformVersion = t.Version;
        worldBounds = _worldBounds;
        return true;
    }
}
