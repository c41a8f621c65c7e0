using System.Collections;
using Lumberlight.Engine.Physics;

namespace Lumberlight.Engine;

/// <summary>
/// Behaviour attached to a game object. The engine calls the lifecycle methods; game code overrides them.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to a game object");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? string.Empty;
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.name = value;
            }
        }
    }

    public string tag => gameObject.tag;

    public LifecycleState State { get; internal set; } = LifecycleState.Created;

    public bool HasStarted { get; internal set; }

    /// <summary>Whether the component wants callbacks. A disabled component on an active object is awake but silent.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            _gameObject?.Scene?.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the scene.</summary>
    public bool isActiveAndEnabled => State == LifecycleState.Enabled;

    internal int Sequence { get; set; }

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    internal List<Coroutine>? Coroutines { get; set; }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T AddComponent<T>()
        where T : Component, new() => gameObject.AddComponent<T>();

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>
    /// Runs <paramref name="routine"/> now up to its first yield, then once per frame after Update.
    /// It ends when this object is deactivated or destroyed (not when only the component is disabled).
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        var scene = _gameObject?.Scene;
        if (scene is null || !gameObject.activeInHierarchy || IsDestroyed)
        {
            Log.Warning("Coroutine could not be started on " + name + ": the object is not active in the scene");
            return null;
        }

        return scene.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && coroutine.Owner == this)
        {
            coroutine.Stop();
            Coroutines?.Remove(coroutine);
        }
    }

    public void StopAllCoroutines()
    {
        if (Coroutines is null)
        {
            return;
        }

        foreach (var c in Coroutines)
        {
            c.Stop();
        }

        Coroutines.Clear();
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// After a physics step, when a contact with a trigger began in it. Within one step every exit comes first,
    /// then every enter, then every stay.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>After every physics step a contact with a trigger lasts, from the step it began in (after its enter).</summary>
    protected virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>After the first physics step without the contact, or the step after the other collider left the simulation.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnBecameVisible()
    {
    }

    protected virtual void OnBecameInvisible()
    {
    }

    /// <summary>Calls one lifecycle method, logging (never propagating) what it throws.</summary>
    internal void Invoke(Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: Awake(); break;
                case Callback.OnEnable: OnEnable(); break;
                case Callback.Start: Start(); break;
                case Callback.Update: Update(); break;
                case Callback.LateUpdate: LateUpdate(); break;
                case Callback.FixedUpdate: FixedUpdate(); break;
                case Callback.OnDisable: OnDisable(); break;
                case Callback.OnDestroy: OnDestroy(); break;
                case Callback.OnApplicationQuit: OnApplicationQuit(); break;
                case Callback.OnBecameVisible: OnBecameVisible(); break;
                case Callback.OnBecameInvisible: OnBecameInvisible(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, callback + " of " + GetType().Name + " on " + name);
        }
    }

    /// <summary>Delivers a trigger contact unless this component is destroyed; logs what the handler throws.</summary>
    internal void InvokeTrigger(TriggerPhase phase, Collider other)
    {
        if (IsDestroyed || State != LifecycleState.Enabled)
        {
            return;
        }

        try
        {
            switch (phase)
            {
                case TriggerPhase.Enter: OnTriggerEnter(other); break;
                case TriggerPhase.Stay: OnTriggerStay(other); break;
                case TriggerPhase.Exit: OnTriggerExit(other); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "OnTrigger" + phase + " of " + GetType().Name + " on " + name);
        }
    }

    internal void RequestDestroy(float delay)
    {
        var scene = _gameObject?.Scene;
        if (scene is null)
        {
            _gameObject?.RemoveComponent(this);
            IsDestroyRequested = true;
            IsDestroyed = true;
            State = LifecycleState.Destroyed;
            return;
        }

        scene.RequestDestroy(this, delay);
    }
}
