using System.Numerics;

namespace Lumberlight.Engine;

/// <summary>
/// Base of everything that lives in a scene or a template: game objects and their components.
/// Destruction is deferred to the end of the frame; a destroyed object says so through <see cref="IsDestroyed"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    private bool _destroyed;

    /// <summary>True once the object's destruction has taken effect.</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            if (value != _destroyed)
            {
                _destroyed = value;
                SceneChanges.Note();
            }
        }
    }

    /// <summary>True from the moment destruction was requested until it takes effect (and after).</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        switch (obj)
        {
            case GameObject go:
                go.RequestDestroy(delay);
                break;
            case Transform:
                Log.Error("Destroying a Transform is not allowed; destroy its GameObject instead (" + obj.name + ")");
                break;
            case Component c:
                c.RequestDestroy(delay);
                break;
        }
    }

    /// <summary>Deep-copies a game object tree (or the tree of a component's object) into the scene.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : EngineObject =>
        Cloner.Instantiate(original, parent, null, null);

    /// <summary>Deep-copies a tree and places its root at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject =>
        Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>Every live component of type <typeparamref name="T"/> in the current scene, in hierarchy order.</summary>
    public static List<T> FindObjectsByType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GameHost.Current?.Scene.FindComponents(results, includeInactive);
        return results;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the current scene, or null.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false)
        where T : class
    {
        var list = FindObjectsByType<T>(includeInactive);
        return list.Count > 0 ? list[0] : null;
    }

    public override string ToString() => name + " (" + GetType().Name + ")";
}
