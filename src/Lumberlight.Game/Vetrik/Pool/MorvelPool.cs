/*
 * Lends out clones of template components and takes them back, with two separate sets of books:
 * one by the component's run-time type, one by a string key. Awake registers the descriptions
 * through Init, so Get works from then on, while SoftInit fills the idle sets over the following
 * frames. Get takes an idle instance, or clones the template when none is left, and notes it as
 * active. Return uses that note to find the idle set and the parent the instance goes back to. The
 * static books serve static calls, so a Get before registration throws.
 */
using System.Collections;
using Lumberlight.Engine;

namespace Vetrik.Pool;

/// <summary>
/// Ready-made instances of templates, handed out by component type or by key and taken back when done.
/// The bookkeeping is static: one pool component registers its descriptions when it is created and then
/// makes their instances ahead, one per frame. Instances are never destroyed; a pool only grows.
/// </summary>
public sealed partial class MorvelPool : Component
{
    /// <summary>
    /// Read only in Awake, to refuse a second pool; Get and Return work from the books alone.
    /// </summary>
    private static MorvelPool? _instance;
    private static readonly HashSet<Component> ActivePoolablesByType = [];
    /// <summary>
    /// The value is the key the instance was lent under. Return needs it because the component does
    /// not carry its key.
    /// </summary>
    private static readonly Dictionary<Component, string> ActivePoolablesByString = [];
    private static readonly Dictionary<Type, Component> TemplatesByType = [];
    private static readonly Dictionary<string, Component> TemplatesByString = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Transform> ParentsByType = [];
    private static readonly Dictionary<string, Transform> ParentsByString = new(StringComparer.Ordinal);
    /// <summary>
    /// An entry here also marks the type as registered, even when its set is empty: Get and Init
    /// test this dictionary, and Init adds the parent and template together with it.
    /// </summary>
    private static readonly Dictionary<Type, HashSet<Component>> InactivePoolablesByType = [];
    private static readonly Dictionary<string, HashSet<Component>> InactivePoolablesByString = new(StringComparer.Ordinal);

    /// <summary>
    /// The default entry has no template, so a pool left unset logs an error line and registers
    /// nothing.
    /// </summary>
    public PoolDescription[] poolDescription = [new PoolDescription(1)];

    static MorvelPool() => GameHost.RegisterStaticReset(ResetState);

    /// <summary>Hands out an instance of exactly the registered type <typeparamref name="T"/>.</summary>
    public static T Get<T>()
        where T : Component
    {
        // The match is exact: asking for a base class of a registered type finds no entry and
        // throws.
        if (!InactivePoolablesByType.TryGetValue(typeof(T), out var inactive))
        {
            throw new InvalidOperationException(string.Format(null, "MorvelPool: Pool with type {0} does not exist", typeof(T).FullName));
        }

        var instance = Take(inactive) ?? CreateNew(typeof(T));
        ActivePoolablesByType.Add(instance);
        // The cast holds because the set and the template under typeof(T) have exactly that
        // run-time type.
        return (T)instance;
    }

    /// <summary>Hands out an instance of the pool registered under <paramref name="key"/>; its component must be a <typeparamref name="T"/>.</summary>
    public static T Get<T>(string key)
        where T : Component
    {
        if (!InactivePoolablesByString.TryGetValue(key, out var inactive))
        {
            throw new InvalidOperationException("MorvelPool: Pool with key \"" + key + "\" does not exist");
        }

        var instance = Take(inactive) ?? CreateNew(key);
        ActivePoolablesByString[instance] = key;
        if (instance is T typed)
        {
            return typed;
        }

        throw new InvalidCastException(string.Format(null, "MorvelPool: Poolable with key {0} is not {1} ", key, typeof(T).FullName));
    }

    /// <summary>
    /// Takes back an instance that <see cref="Get{T}()"/> or <see cref="Get{T}(string)"/> handed out; nothing
    /// (a caller whose reference was never set) is refused with a warning.
    /// </summary>
    public static void Return(Component? poolable)
    {
        Transform parent;
        if (poolable is null)
        {
            Log.Warning("MorvelPool: Can't return nothing: no component was given");
            return;
        }

        if (poolable.IsDestroyed)
        {
            // Destroyed with the level it was placed in: there is nothing left to take back.
            ActivePoolablesByString.Remove(poolable);
            // An instance stands in at most one of the two active books; removing it from the
            // other does nothing.
            ActivePoolablesByType.Remove(poolable);
            return;
        }

        if (ActivePoolablesByString.TryGetValue(poolable, out var key))
        {
            InactivePoolablesByString[key].Add(poolable);
            ActivePoolablesByString.Remove(poolable);
            parent = ParentsByString[key];
        }
        else if (ActivePoolablesByType.Contains(poolable))
        {
            // No key is stored for these, but the run-time type is the one Init registered, so
            // both lookups find their entry.
            var type = poolable.GetType();
            InactivePoolablesByType[type].Add(poolable);
            ActivePoolablesByType.Remove(poolable);
            parent = ParentsByType[type];
        }
        else
        {
            // A second Return of the same instance also ends here, because the first took it out
            // of the active book.
            Log.Warning("MorvelPool: Can't return \"" + poolable.name + "\", because it hasn't been registered before");
            return;
        }

        // The borrower may have moved the instance under another object, so it goes back under its
        // pool's parent, keeping its place in the world.
        poolable.transform.SetParent(parent, worldPositionStays: true);
        poolable.gameObject.SetActive(false);
    }

    protected override void Awake()
    {
        // Leaving early keeps the second pool's descriptions out of the shared books.
        if (_instance is not null && !_instance.IsDestroyed)
        {
            Log.Warning("MorvelPool: Pool is already exists. Destroying...");
            Destroy(gameObject);
            return;
        }

        _instance = this;
        // Must come before SoftInit, which looks up the templates and parents registered here.
        Init();
        StartCoroutine(SoftInit());
    }

    private void Init()
    {
        foreach (var description in poolDescription)
        {
            if (PoolType(description) is not { } poolType)
            {
                continue;
            }

            // PoolType returned a type, so neither the template nor its component is null here.
            var template = description.Template!.Type!;
            // Starting capacity only, twice the number made ahead: a count of 5 gives room for 10.
            // A negative count becomes 0, because HashSet throws on a negative capacity.
            var room = 2 * Math.Max(description.Count, 0);
            if (string.IsNullOrEmpty(description.Key))
            {
                // The first description of a type keeps its template and parent. Keyed pools are
                // kept apart, so the same type may also be registered under keys.
                if (InactivePoolablesByType.ContainsKey(poolType))
                {
                    Log.Error(string.Format(null, "MorvelPool: Type {0} already exists and additional key is empty", poolType.FullName));
                    continue;
                }

                InactivePoolablesByType[poolType] = new HashSet<Component>(room);
                ParentsByType[poolType] = MakeParent("<" + poolType.Name + ">");
                TemplatesByType[poolType] = template;
            }
            else
            {
                var key = description.Key;
                if (InactivePoolablesByString.ContainsKey(key))
                {
                    Log.Error("MorvelPool: Key " + key + " already exists");
                    continue;
                }

                InactivePoolablesByString[key] = new HashSet<Component>(room);
                // The name is the quoted key followed by the type name in angle brackets; the
                // forest tests find the parent by this exact text.
                ParentsByString[key] = MakeParent("\"" + key + "\"<" + poolType.Name + ">");
                TemplatesByString[key] = template;
            }
        }
    }

    private IEnumerator SoftInit()
    {
        Log.Info("MorvelPool: Soft init started");
        foreach (var description in poolDescription)
        {
            // A description left out of registration has nothing to make.
            if (PoolType(description, quiet: true) is not { } poolType)
            {
                // Init has already logged the reason, hence the quiet check.
                continue;
            }

            // A count of 0 or less makes nothing ahead, yet the pool is registered and Get clones
            // on demand.
            for (var i = 0; i < description.Count; i++)
            {
                if (string.IsNullOrEmpty(description.Key))
                {
                    var instance = CreateNew(poolType);
                    instance.gameObject.SetActive(false);
                    InactivePoolablesByType[poolType].Add(instance);
                }
                else
                {
                    var instance = CreateNew(description.Key);
                    instance.gameObject.SetActive(false);
                    InactivePoolablesByString[description.Key].Add(instance);
                }

                // Get may run between two steps. If it finds the set empty it clones an extra
                // instance, so the pool can end up larger than its count.
                yield return null;
            }
        }

        Log.Info("MorvelPool: Soft init finished");
    }

    // The run-time type of the description's component, or null (with an error line) when it names none.
    private static Type? PoolType(PoolDescription? description, bool quiet = false)
    {
        // The pattern tests only the reference, and a destroyed object can still be referenced,
        // hence the second test.
        if (description?.Template is not { } template || template.IsDestroyed)
        {
            if (!quiet)
            {
                Log.Error("MorvelPool: Pool description without a template is skipped");
            }

            return null;
        }

        if (template.Type is not { } type || type.IsDestroyed)
        {
            if (!quiet)
            {
                Log.Error("MorvelPool: Template " + template.name + " names no component in its Poolable and is skipped");
            }

            return null;
        }

        // The run-time type, not the declared Component, so that it equals typeof(T) in Get.
        return type.GetType();
    }

    private Transform MakeParent(string parentName) => new GameObject(parentName, transform).transform;

    /// <summary>
    /// Returns a live instance, switched on, or null when none is idle, which makes Get clone one.
    /// </summary>
    private static Component? Take(HashSet<Component> inactive)
    {
        while (inactive.Count > 0)
        {
            Component? first = null;
            // A set has no index, so the loop reads one member and stops. Its order is
            // unspecified: callers can't count on which instance they get.
            foreach (var member in inactive)
            {
                first = member;
                break;
            }

            inactive.Remove(first!);
            // An idle instance may have been destroyed meanwhile. It is already out of the set, so
            // each turn shrinks the set and the loop ends.
            if (first!.IsDestroyed)
            {
                continue;
            }

            // Switching on runs OnEnable again, which restarts the countdown of a
            // ReleaseAfterDelay on each loan.
            first.gameObject.SetActive(true);
            return first;
        }

        return null;
    }

    /// <summary>
    /// The indexers throw for an unregistered type, so callers make sure of the registration first.
    /// </summary>
    private static Component CreateNew(Type type) => Instantiate(TemplatesByType[type], ParentsByType[type]);

    private static Component CreateNew(string key) => Instantiate(TemplatesByString[key], ParentsByString[key]);

    /// <summary>
    /// The books are emptied together: an entry left behind could make Init refuse a type or key,
    /// or let Get hand out an instance from before the reset.
    /// </summary>
    private static void ResetState()
    {
        _instance = null;
        ActivePoolablesByType.Clear();
        ActivePoolablesByString.Clear();
        TemplatesByType.Clear();
        TemplatesByString.Clear();
        ParentsByType.Clear();
        ParentsByString.Clear();
        InactivePoolablesByType.Clear();
        InactivePoolablesByString.Clear();
    }
}
