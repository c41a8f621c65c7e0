using System.Numerics;

namespace Lumberlight.Engine.Rendering;

/// <summary>
/// Knows every enabled renderer and camera. Before drawing, each frame, it tests every renderer's world bounds
/// against every enabled camera that draws the renderer's layer, and tells the renderer's object through
/// OnBecameVisible when some camera starts to see it and OnBecameInvisible when none sees it any more.
/// A renderer that is disabled or destroyed while visible becomes invisible at once. The bounds and layer of a
/// renderer are kept from one frame to the next until its object moves or a shape changes (see ShapeChanges).
/// </summary>
public sealed class VisibilitySystem : EngineSystem
{
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _camerasByDepth = [];
    private Renderer[] _snapshot = new Renderer[64];
    private Frustum[] _frusta = new Frustum[4];
    private int[] _masks = new int[4];
    private Matrix4x4[] _viewProjections = new Matrix4x4[4];
    private int _testedCameras;
    // The registrations the last test ended with; -1 before the first.
    private int _testedRegistrations = -1;
    private readonly List<Renderer> _prepared = [];
    private int _shapesSeen;

    // What the tests keep of each renderer, by its slot (its index in the list of renderers): world bounds, whether
    // it has any, its layer's bit, whether it moved since, and whether it was seen.
    private Bounds[] _bounds = new Bounds[64];
    private bool[] _hasBounds = new bool[64];
    private int[] _layerBits = new int[64];
    private bool[] _moved = new bool[64];
    private bool[] _seen = new bool[64];
    private int _registrations;

    public override int Order => 1000;

    /// <summary>Every enabled renderer (mesh renderers and trails), in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Every enabled camera by ascending depth (ties keep enabling order): the drawing order. Updated before drawing.</summary>
    public IReadOnlyList<Camera> CamerasByDepth => _camerasByDepth;

    internal void Register(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
        {
            return;
        }

        var slot = _renderers.Count;
        if (slot == _bounds.Length)
        {
            var size = slot * 2;
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _hasBounds, size);
            Array.Resize(ref _layerBits, size);
            Array.Resize(ref _moved, size);
            Array.Resize(ref _seen, size);
        }

        renderer.RegistryIndex = slot;
        renderer.Culling = this;
        _renderers.Add(renderer);
        _hasBounds[slot] = false;
        _moved[slot] = true;
        _seen[slot] = renderer.isVisible;
        _registrations++;
        renderer.transform.AddRenderer(renderer);
        if (renderer.PreparesForCulling)
        {
            _prepared.Add(renderer);
        }
    }

    internal void Unregister(Renderer renderer)
    {
        var index = renderer.RegistryIndex;
        if (index < 0)
        {
            return;
        }

        var last = _renderers.Count - 1;
        if (index != last)
        {
            _renderers[index] = _renderers[last];
            _renderers[index].RegistryIndex = index;
            _bounds[index] = _bounds[last];
            _hasBounds[index] = _hasBounds[last];
            _layerBits[index] = _layerBits[last];
            _moved[index] = _moved[last];
            _seen[index] = _seen[last];
        }

        _renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;
        renderer.Culling = null;
        _registrations++;
        renderer.transform.RemoveRenderer(renderer);
        if (renderer.PreparesForCulling)
        {
            _prepared.Remove(renderer);
        }

        if (renderer.isVisible)
        {
            renderer.isVisible = false;
            if (!renderer.gameObject.IsDestroyed)
            {
                Notify(renderer, Callback.OnBecameInvisible);
            }
        }
    }

    internal void Register(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    protected internal override void BeforeRender()
    {
        SortCameras();
        var cameraCount = _camerasByDepth.Count;
        if (_frusta.Length < cameraCount)
        {
            _frusta = new Frustum[cameraCount * 2];
            _masks = new int[cameraCount * 2];
            _viewProjections = new Matrix4x4[cameraCount * 2];
        }

        for (var i = 0; i < cameraCount; i++)
        {
            var cam = _camerasByDepth[i];
            _viewProjections[i] = cam.viewProjectionMatrix;
            _frusta[i] = Frustum.FromViewProjection(_viewProjections[i]);
            _masks[i] = cam.cullingMask;
        }

        _testedCameras = cameraCount;

        var time = Host.Clock.time;
        foreach (var r in _prepared)
        {
            r.PrepareForCulling(time);
            _moved[r.RegistryIndex] = true;
        }

        // Callbacks may enable or disable renderers: walk a snapshot and skip those that left.
        var count = _renderers.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Renderer[count * 2];
        }

        _renderers.CopyTo(_snapshot);

        // A renderer's bounds and layer are taken again only when it moved or some shape changed since the last
        // look; a change a callback makes below is seen by the renderers after it, and by all in the next frame.
        var shapes = ShapeChanges.Version;
        var lookAgain = shapes != _shapesSeen;
        _shapesSeen = shapes;
        var registrations = _registrations;
        for (var i = 0; i < count; i++)
        {
            // The slots match the snapshot until a callback enables or disables a renderer.
            var k = i;
            if (_registrations != registrations)
            {
                k = _snapshot[i].RegistryIndex;
                if (k < 0)
                {
                    continue;
                }
            }

            if (lookAgain || _moved[k])
            {
                _moved[k] = false;
                var r = _renderers[k];
                _hasBounds[k] = r.TryGetWorldBounds(out _bounds[k]);
                _layerBits[k] = 1 << r.gameObject.layer;
            }

            var seen = false;
            if (_hasBounds[k])
            {
                var bit = _layerBits[k];
                for (var c = 0; c < cameraCount && !seen; c++)
                {
                    seen = (_masks[c] & bit) != 0 && _frusta[c].Intersects(_bounds[k]);
                }
            }

            if (seen != _seen[k])
            {
                var r = _renderers[k];
                _seen[k] = seen;
                r.isVisible = seen;
                Notify(r, seen ? Callback.OnBecameVisible : Callback.OnBecameInvisible);
                lookAgain |= ShapeChanges.Version != shapes;
            }
        }

        Array.Clear(_snapshot, 0, count);
        _testedRegistrations = _registrations;
    }

    /// <summary>
    /// Whether the last test before drawing holds for <paramref name="camera"/> as it is now: the camera was tested
    /// with the same view and layers, and since then no renderer came or went and no shape or layer changed (moved
    /// renderers are known one by one, see <see cref="MayBeSeen"/>).
    /// </summary>
    public bool TestedAsNow(Camera camera)
    {
        if (_testedRegistrations != _registrations || ShapeChanges.Version != _shapesSeen)
        {
            return false;
        }

        for (var i = 0; i < _testedCameras; i++)
        {
            if (ReferenceEquals(_camerasByDepth[i], camera))
            {
                return _masks[i] == camera.cullingMask && _viewProjections[i] == camera.viewProjectionMatrix;
            }
        }

        return false;
    }

    /// <summary>
    /// For a camera that <see cref="TestedAsNow"/>: false when the renderer in this slot of <see cref="Renderers"/>
    /// is surely not in that camera's view with a layer of <paramref name="mask"/> (the last test found no camera
    /// seeing it, or its layer is not in the mask, and it has not moved since); true when it may be.
    /// </summary>
    public bool MayBeSeen(int slot, int mask) => _moved[slot] || (_seen[slot] && (mask & _layerBits[slot]) != 0);

    /// <summary>The renderer in this slot moved: its bounds are taken again before the next test.</summary>
    internal void MarkMoved(int slot) => _moved[slot] = true;

    private void SortCameras()
    {
        _camerasByDepth.Clear();
        foreach (var cam in _cameras)
        {
            var index = _camerasByDepth.Count;
            while (index > 0 && _camerasByDepth[index - 1].depth > cam.depth)
            {
                index--;
            }

            _camerasByDepth.Insert(index, cam);
        }
    }

    private static void Notify(Renderer renderer, Callback callback)
    {
        var components = renderer.gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed || c.State == LifecycleState.Created)
            {
                continue;
            }

            c.Invoke(callback);
        }
    }
}
