using Lumberlight.Engine.Rendering;

namespace Lumberlight.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and a list of components.
/// An object belongs either to the running scene or to a template (an object tree outside the scene that
/// only serves as the original of <see cref="EngineObject.Instantiate{T}(T, Transform?)"/>).
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> Components = new(4);
    private bool _activeSelf = true;
    private int _layer;
    private Scene? _scene;

    /// <summary>Creates an active object at the root of the current scene (or of no scene when no host runs).</summary>
    public GameObject(string name = "GameObject")
        : this(name, null)
    {
    }

    /// <summary>Creates an active object under <paramref name="parent"/>, in the parent's scene or template.</summary>
    public GameObject(string name, Transform? parent)
    {
        this.name = name;
        Scene = parent is null ? GameHost.Current?.Scene : parent.gameObject.Scene;
        transform = new Transform();
        transform.Attach(this);
        Components.Add(transform);
        if (parent is not null)
        {
            transform.SetParentRaw(parent);
        }
        else
        {
            Scene?.AddRoot(this);
        }
    }

    private GameObject(string name, Scene? scene, bool addAsRoot)
    {
        this.name = name;
        Scene = scene;
        transform = new Transform();
        transform.Attach(this);
        Components.Add(transform);
        if (addAsRoot)
        {
            scene?.AddRoot(this);
        }
    }

    /// <summary>Creates the root of a new template: an object tree outside the scene that receives no callbacks.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, addAsRoot: false);

    internal static GameObject CreateDetached(string name) => new(name, null, addAsRoot: false);

    public Transform transform { get; }

    public string tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }

            if (value != _layer)
            {
                _layer = value;
                ShapeChanges.Note();
            }
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and part of the running scene.</summary>
    public bool activeInHierarchy => Scene is not null && !IsDestroyed && IsActiveInTree;

    /// <summary>True when this object is part of a template rather than the running scene.</summary>
    public bool IsTemplate => Scene is null;

    internal Scene? Scene
    {
        get => _scene;
        set
        {
            _scene = value;
            SceneChanges.Note();
        }
    }

    /// <summary>Part of a tree whose destruction is running now.</summary>
    internal bool IsDying { get; set; }

    internal bool IsActiveInTree
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public int ComponentCount => Components.Count;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        var wasActive = activeInHierarchy;
        _activeSelf = value;
        SceneChanges.Note();
        var isActive = activeInHierarchy;
        if (Scene is null || wasActive == isActive)
        {
            return;
        }

        if (isActive)
        {
            Scene.Activate(this);
        }
        else
        {
            Scene.Deactivate(this);
        }
    }

    internal void SetActiveRaw(bool value)
    {
        _activeSelf = value;
        SceneChanges.Note();
    }

    public T AddComponent<T>()
        where T : Component, new() =>
        (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException("Cannot add a component of type " + type.Name, nameof(type));
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to destroyed object " + name);
        }

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        if (activeInHierarchy)
        {
            Scene!.AwakeAndEnable(component);
        }

        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        Components.Add(component);
        SceneChanges.Note();
        if (component is MeshFilter)
        {
            ShapeChanges.Note();
        }
    }

    internal void RemoveComponent(Component component)
    {
        Components.Remove(component);
        SceneChanges.Note();
        if (component is MeshFilter)
        {
            ShapeChanges.Note();
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in Components)
        {
            if (!c.IsDestroyed && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in Components)
        {
            if (!c.IsDestroyed && c is T t)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in transform.Children)
        {
            child.gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>The first component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object in the current scene with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => GameHost.Current?.Scene.FindWithTag(tag);

    internal void RequestDestroy(float delay)
    {
        if (Scene is null)
        {
            // Templates receive no callbacks: they go at once.
            Scene.DestroyTemplateTree(this);
            return;
        }

        Scene.RequestDestroy(this, delay);
    }
}
