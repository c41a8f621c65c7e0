/*
 * Each override appends its label and callback name in the order the engine calls them, so a test
 * can compare a whole sequence with a list. The journal is shared by all instances and never
 * emptied here; tests clear it before the part they check.
 */
namespace Lumberlight.Engine.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = [];

    public string label = "";

    /// <summary>
    /// Evaluated at each callback: a label set after Awake changes later entries only, and an empty
    /// one falls back to name.
    /// </summary>
    private string Label => label.Length > 0 ? label : name;

    protected override void Awake() => Journal.Add(Label + ".Awake");

    protected override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected override void Start() => Journal.Add(Label + ".Start");

    protected override void Update() => Journal.Add(Label + ".Update");

    protected override void LateUpdate() => Journal.Add(Label + ".LateUpdate");

    protected override void FixedUpdate() => Journal.Add(Label + ".FixedUpdate");

    protected override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected override void OnDestroy() => Journal.Add(Label + ".OnDestroy");

    protected override void OnApplicationQuit() => Journal.Add(Label + ".OnApplicationQuit");
}
