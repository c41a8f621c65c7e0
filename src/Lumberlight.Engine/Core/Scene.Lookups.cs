/*
 * Walks object trees depth first, each parent before its children, mostly starting from the
 * scene's root list. The tag search and CollectActive turn back at an inactive object, while
 * CollectAll filters nothing, so destruction reaches inactive objects too.
 */
namespace Lumberlight.Engine;

/// <summary>Finding components and tagged objects, and walking trees in creation order.</summary>
public sealed partial class Scene
{
    internal void FindComponents<T>(List<T> results, bool includeInactive)
        where T : class
    {
        foreach (var root in _roots)
        {
            if (!root.IsDestroyed)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>
    /// The first match in walk order wins: a tagged grandchild of the first root is returned before
    /// a tagged second root.
    /// </summary>
    internal GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindWithTag(GameObject go, string tag)
    {
        // Checking activeSelf is enough, since the walk starts at a root and has already passed
        // every ancestor.
        if (!go.activeSelf || go.IsDestroyed)
        {
            return null;
        }

        if (go.CompareTag(tag))
        {
            return go;
        }

        foreach (var child in go.transform.Children)
        {
            var found = FindWithTag(child.gameObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Depth first: an object's components in the order they were added, then its children.</summary>
    internal static void CollectAll(GameObject go, List<Component> into)
    {
        into.AddRange(go.Components);
        foreach (var child in go.transform.Children)
        {
            CollectAll(child.gameObject, into);
        }
    }

    /// <summary>
    /// Looks at activeSelf from this object down, so the caller must know that the ancestors are
    /// active.
    /// </summary>
    private static void CollectActive(GameObject go, List<Component> into)
    {
        if (!go.activeSelf)
        {
            return;
        }

        into.AddRange(go.Components);
        foreach (var child in go.transform.Children)
        {
            CollectActive(child.gameObject, into);
        }
    }
}
