namespace Lumberlight.Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? _sharedMesh;
    private bool _ownsMesh;

    /// <summary>The mesh as assigned, possibly shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _ownsMesh = false;
            ShapeChanges.Note();
        }
    }

    /// <summary>
    /// This filter's own mesh: on first use the shared mesh is copied, so changes here reach no other object.
    /// Setting it makes the given mesh this filter's own.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            if (!_ownsMesh && _sharedMesh is not null)
            {
                _sharedMesh = _sharedMesh.Copy(_sharedMesh.name + " Instance");
                _ownsMesh = true;
                ShapeChanges.Note();
            }

            return _sharedMesh;
        }
        set
        {
            _sharedMesh = value;
            _ownsMesh = value is not null;
            ShapeChanges.Note();
        }
    }
}
