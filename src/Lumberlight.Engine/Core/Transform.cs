/*
 * Stores local position, rotation and scale with the parent and child links, and derives world
 * values from them on request. The world matrix is cached: changes go through MarkDirty, which
 * flags this transform and all its descendants, and localToWorldMatrix rebuilds it on the next
 * read. SetParent is the full move, including scene and activation changes, while the Raw methods
 * only relink. A link is held on both sides, in _parent and in the parent's _children, and the two
 * must change together.
 */
using System.Numerics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Engine;

/// <summary>
/// Placement of a game object: local position, rotation and scale relative to its parent.
/// Left-handed and y-up, as level designers expect: +x right, +y up, +z forward.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    [SerializeField] private Vector3 _localPosition;
    [SerializeField] private Quaternion _localRotation = Quaternion.Identity;
    [SerializeField] private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// Valid only while _dirty is false.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;
    /// <summary>
    /// Only the first _rendererCount slots are in use; the rest are spare room.
    /// </summary>
    private Renderer[] _renderers = [];
    private int _rendererCount;

    /// <summary>Grows every time this transform or one of its ancestors moves; renderers compare it.</summary>
    public uint Version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int childCount => _children.Count;

    internal List<Transform> Children => _children;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A transform without a parent gives 0, wherever it stands among the scene's roots.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // Normalized so that rounding errors do not build up over repeated products such as
            // those in Rotate.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    public Vector3 position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set
        {
            if (_parent is null)
            {
                localPosition = value;
                return;
            }

            // Goes from world to local through the parent's inverse: under an unrotated, unscaled
            // parent at (10, 0, 0), world (12, 0, 0) is stored as local (2, 0, 0).
            Matrix4x4.Invert(_parent.localToWorldMatrix, out var inverse);
            localPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion rotation
    {
        // The right operand of a quaternion product applies first, so the local rotation comes
        // before the parent's. The setter undoes this by putting the parent's inverse on the left.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated parents may introduce.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Row-vector matrix (System.Numerics convention): world = local * localToWorldMatrix.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // With row vectors the leftmost factor applies first: scale, rotation,
                // translation. With scale 2, no rotation and position (5, 0, 0), the point (1, 0,
                // 0) lands on (7, 0, 0).
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                // Reading the parent's matrix rebuilds dirty ancestors on the way; a clean one
                // ends the climb.
                _localToWorld = _parent is null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Inverted anew on each read; only the forward matrix is cached.
            Matrix4x4.Invert(localToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>
    /// Uses rotation alone, so position and scale have no effect and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>
    /// Moves along the world axes, whichever way the transform is turned.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Rotations.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // stays as it is.
        if (direction.LengthSquared() > 1e-12f)
        {
            rotation = Rotations.LookRotation(direction, worldUp);
        }
    }

    /// <summary>
    /// True for the transform itself as well, which makes SetParent refuse to put a transform under
    /// itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: the scene root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent || IsDestroyed)
        {
            return;
        }

        // A cycle would make the walks up the parents and down the children run without end.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error("Cannot parent " + name + " under its own descendant " + newParent.name);
            return;
        }

        var go = gameObject;
        var oldScene = go.Scene;
        var wasActive = go.activeInHierarchy;
        // World values and the active state depend on the old parent, so they are read before any
        // link changes.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        if (_parent is null)
        {
            oldScene?.RemoveRoot(go);
        }
        else
        {
            _parent._children.Remove(this);
            SceneChanges.Note();
        }

        _parent = newParent;
        // Without a new parent the object stays in its scene; if it had none, it joins the current
        // host's scene, if there is one.
        var newScene = newParent is null ? (oldScene ?? GameHost.Current?.Scene) : newParent.gameObject.Scene;
        if (newParent is null)
        {
            newScene?.AddRoot(go);
        }
        else
        {
            newParent._children.Add(this);
            SceneChanges.Note();
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local 0.5. The field is written
            // directly, as MarkDirty follows below.
            _localScale = SafeDivide(worldScale, parentScale);
            rotation = worldRot;
            position = worldPos;
        }

        // Needed even when the local values stay, because the cached world matrix was built from
        // the old parent.
        MarkDirty();
        // MoveTree receives the earlier active state, and the check below is left to moves within
        // one scene.
        if (oldScene != newScene)
        {
            Scene.MoveTree(go, oldScene, newScene, wasActive);
            return;
        }

        var isActive = go.activeInHierarchy;
        // A new parent alone can change this: an active object put under an inactive parent must
        // be deactivated.
        if (newScene is not null && wasActive != isActive)
        {
            if (isActive)
            {
                newScene.Activate(go);
            }
            else
            {
                newScene.Deactivate(go);
            }
        }
    }

    /// <summary>Parents without callbacks or placement changes; used while a tree is being built.</summary>
    internal void SetParentRaw(Transform newParent)
    {
        // Does not unlink from an earlier parent or check for cycles, so the transform must have
        // no parent yet.
        _parent = newParent;
        newParent._children.Add(this);
        SceneChanges.Note();
        MarkDirty();
    }

    /// <summary>
    /// Keeps the local values, which now count as world values, and leaves the scene's root list
    /// untouched.
    /// </summary>
    internal void DetachFromParentRaw()
    {
        _parent?._children.Remove(this);
        SceneChanges.Note();
        _parent = null;
        MarkDirty();
    }

    /// <summary>
    /// Writes the fields directly, so the subtree is marked once instead of three times.
    /// </summary>
    internal void CopyPlacement(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    /// <summary>From now on every move of this transform or an ancestor marks the renderer's bounds for a new look.</summary>
    internal void AddRenderer(Renderer renderer)
    {
        if (_rendererCount == _renderers.Length)
        {
            // Capacity grows 1, 2, 4, 8.
            Array.Resize(ref _renderers, Math.Max(1, _rendererCount * 2));
        }

        _renderers[_rendererCount++] = renderer;
    }

    internal void RemoveRenderer(Renderer renderer)
    {
        var index = Array.IndexOf(_renderers, renderer, 0, _rendererCount);
        if (index < 0)
        {
            return;
        }

        _rendererCount--;
        // The last entry fills the gap, so order is not kept: removing A from A, B, C leaves C, B.
        // The freed slot is cleared to let go of its reference.
        _renderers[index] = _renderers[_rendererCount];
        _renderers[_rendererCount] = null!;
    }

    /// <summary>
    /// Does not stop at a transform that is already dirty, because Version must grow and renderers
    /// must be told on every move.
    /// </summary>
    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        for (var i = 0; i < _rendererCount; i++)
        {
            _renderers[i].MarkMoved();
        }

        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    /// <summary>
    /// Divides per axis and keeps the dividend where the divisor is zero, avoiding infinity and
    /// NaN: 6 by 3 gives 2, 6 by 0 gives 6.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0f ? a.X : a.X / b.X,
        b.Y == 0f ? a.Y : a.Y / b.Y,
        b.Z == 0f ? a.Z : a.Z / b.Z);
}
