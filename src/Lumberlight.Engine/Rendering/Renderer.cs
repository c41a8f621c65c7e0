using System.Numerics;

namespace Lumberlight.Engine.Rendering;

/// <summary>
/// Something the shell draws. While enabled on an active object it takes part in the visibility tests, and the
/// object's components hear OnBecameVisible / OnBecameInvisible. A renderer starts invisible.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] private Material[] _materials = [];
    private bool _ownsMaterial;

    internal Renderer()
    {
    }

    /// <summary>The first material, shared with every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            _ownsMaterial = false;
            if (value is null)
            {
                _materials = [];
            }
            else if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials[0] = value;
            }
        }
    }

    /// <summary>All materials, one per sub-mesh; the live array. Setting copies it.</summary>
    public Material[] sharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value is null ? [] : (Material[])value.Clone();
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own first material: on first use the shared one is copied.</summary>
    public Material? material
    {
        get
        {
            if (!_ownsMaterial && _materials.Length > 0)
            {
                _materials[0] = new Material(_materials[0]) { name = _materials[0].name + " Instance" };
                _ownsMaterial = true;
            }

            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            _ownsMaterial = value is not null;
        }
    }

    /// <summary>Whether some enabled camera saw this renderer in the last visibility test.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>World-space box around what is drawn; an empty box at the object's position when nothing is.</summary>
    public Bounds bounds => TryGetWorldBounds(out var b) ? b : new Bounds(transform.position, Vector3.Zero);

    /// <summary>The object's row-vector world matrix (world = local × matrix).</summary>
    public Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>The visibility tests this renderer takes part in, while it does.</summary>
    internal VisibilitySystem? Culling { get; set; }

    /// <summary>The object or an ancestor moved: the kept bounds need a new look.</summary>
    internal void MarkMoved()
    {
        if (Culling is { } culling && RegistryIndex >= 0)
        {
            culling.MarkMoved(RegistryIndex);
        }
    }

    /// <summary>Whether <see cref="PrepareForCulling"/> does something, so that the tests call it each frame.</summary>
    internal virtual bool PreparesForCulling => false;

    /// <summary>World bounds of what is drawn; false when there is nothing to draw.</summary>
    public abstract bool TryGetWorldBounds(out Bounds worldBounds);

    /// <summary>Runs each frame before the visibility tests (trails add their points here).</summary>
    internal virtual void PrepareForCulling(float time)
    {
    }

    protected override void OnEnable()
    {
        var host = gameObject.Scene?.Host;
        host?.GetSystem<VisibilitySystem>().Register(this);
    }

    protected override void OnDisable()
    {
        gameObject.Scene?.Host.FindSystem<VisibilitySystem>()?.Unregister(this);
    }
}
