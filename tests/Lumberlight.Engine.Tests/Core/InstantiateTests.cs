/*
 * Checks what EngineObject.Instantiate copies and what it leaves behind. The nested components
 * each carry one kind of field, such as nested classes, structs, lookups, multi-dimensional
 * arrays, read-only fields or state rebuilt by serialization hooks. A test fills one on a template
 * or live object, copies it and compares the two sides. References into the copied tree must point
 * to the matching object in the copy, references out of it stay as they are, and containers must
 * be new instances.
 */
using System.Numerics;

namespace Lumberlight.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Serializable]
    public sealed class Stage
    {
        public float threshold;
        public GameObject? model;
    }

    /// <summary>
    /// A struct is copied by value, but its Value still has to be redirected to the copied
    /// component, even inside a list.
    /// </summary>
    public struct Slot
    {
        public string Key;
        public Holder? Value;
    }

    public sealed class Holder : Component
    {
        public float speed;
        public GameObject? inside;
        public Holder? sibling;
        public GameObject? outside;
        public List<GameObject> models = [];
        public Stage[] stages = [];
        public List<Slot> slots = [];
        /// <summary>
        /// Private and without SerializeField, so it is not carried over: a copy starts at 0
        /// whatever the source has counted.
        /// </summary>
        private int _counter;

        public int Counter => _counter;

        public void Bump() => _counter++;
    }

    /// <summary>Takes its count in its constructor, as a pool description does.</summary>
    [Serializable]
    public sealed class Description
    {
        public int count;
        public string key;
        /// <summary>
        /// Tells three outcomes apart in a copy: a changed number would mean the field was copied,
        /// 7 that the initializer ran, and 0 that neither happened.
        /// </summary>
        [NonSerialized] public int made = 7;

        public Description(string key, int count)
        {
            this.key = key;
            this.count = count;
        }
    }

    public sealed class PoolHolder : Component
    {
        public Description description = new("wood", 4);
        public Description[] more = [];
    }

    public sealed class Bag : Component
    {
        public readonly List<string> cells = [];
        [SerializeField] private readonly int _size = 3;

        public int Size => _size;
    }

    public sealed class AfterLoad : Component, ISerializationCallbackReceiver
    {
        public List<int> stored = [];
        /// <summary>
        /// Starts at a value that a list's count can't have, so a copy showing 3 proves that the
        /// hook ran, and ran after stored was filled.
        /// </summary>
        public int Rebuilt = -1;

        public void OnBeforeSerialize()
        {
        }

        public void OnAfterDeserialize() => Rebuilt = stored.Count;
    }

    public sealed class Cells : Component
    {
        /// <summary>
        /// The comparer is part of what must survive: the test stores "Wood" and looks up "wood" in
        /// the copy.
        /// </summary>
        [SerializeField] private Dictionary<string, Transform> _byName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> seen = [];

        public Dictionary<string, Transform> ByName => _byName;
    }

    /// <summary>Keeps its counts in a lookup at run time and writes them back to the stored list before it is stored.</summary>
    public sealed class Tally : Component, ISerializationCallbackReceiver
    {
        public List<int> stored = [];
        /// <summary>
        /// Private, so it reaches a copy only by way of stored: the source writes it out in
        /// OnBeforeSerialize and the copy rebuilds it in OnAfterDeserialize.
        /// </summary>
        private List<int> _live = [];

        public List<int> Live => _live;

        public void OnBeforeSerialize() => stored = [.. _live];

        public void OnAfterDeserialize() => _live = [.. stored];
    }

    public sealed class Grid : Component
    {
        public float[,] heights = new float[0, 0];
        public Transform?[,] markers = new Transform?[0, 0];
    }

    [Fact]
    public void Arrays_of_more_than_one_dimension_are_copied_with_their_references_mapped()
    {
        var template = GameObject.CreateTemplate("grid");
        var marker = new GameObject("marker", template.transform);
        var grid = template.AddComponent<Grid>();
        grid.heights = new float[2, 3];
        grid.heights[1, 2] = 5f;
        grid.markers = new Transform?[2, 2];
        grid.markers[1, 0] = marker.transform;

        // Passing a component copies the whole object it sits on, children included, and returns
        // the matching component of the copy.
        var copy = EngineObject.Instantiate(grid);

        Assert.NotSame(grid.heights, copy.heights);
        Assert.Equal(5f, copy.heights[1, 2]);
        // The marker at [1, 0] must be the copy's own first child, not the template's; the empty
        // cell at [0, 1] stays null.
        Assert.Same(copy.transform.GetChild(0), copy.markers[1, 0]);
        Assert.Null(copy.markers[0, 1]);
    }

    [Fact]
    public void Lookups_and_sets_are_copied_not_shared()
    {
        var template = GameObject.CreateTemplate("view");
        var cell = new GameObject("cell", template.transform);
        var cells = template.AddComponent<Cells>();
        cells.ByName["Wood"] = cell.transform;
        cells.seen.Add("Wood");

        var copy = EngineObject.Instantiate(cells);
        // Added after copying, to show that a change to one lookup doesn't reach the other.
        copy.ByName["Torch"] = copy.transform;

        Assert.NotSame(cells.ByName, copy.ByName);
        Assert.Same(copy.transform.GetChild(0), copy.ByName["wood"]);
        Assert.False(cells.ByName.ContainsKey("Torch"));
        Assert.Equal(["Wood"], copy.seen);
        Assert.NotSame(cells.seen, copy.seen);
    }

    [Fact]
    public void Copy_of_a_live_object_takes_its_run_time_state_through_the_hooks()
    {
        var tally = new GameObject("tally").AddComponent<Tally>();
        // Goes into the live list alone; stored is still empty, so the 4 can arrive in the copy
        // only if the source's hook runs before its fields are read.
        tally.Live.Add(4);

        var copy = EngineObject.Instantiate(tally);

        Assert.Equal([4], copy.Live);
        Assert.NotSame(tally.Live, copy.Live);
    }

    [Fact]
    public void Copy_maps_internal_references_keeps_external_and_resets_private_state()
    {
        var external = new GameObject("external");
        var template = GameObject.CreateTemplate("tree");
        var model = new GameObject("model", template.transform);
        var other = new GameObject("other", template.transform);
        var holder = template.AddComponent<Holder>();
        var sibling = other.AddComponent<Holder>();
        holder.speed = 2.5f;
        holder.inside = model;
        holder.sibling = sibling;
        holder.outside = external;
        // Mixes both kinds of reference in one list: the first two lie inside the template and
        // must be mapped, the last lies outside and must be kept.
        holder.models = [model, other, external];
        holder.stages = [new Stage { threshold = 0.5f, model = model }];
        holder.slots = [new Slot { Key = "a", Value = sibling }];
        // Makes the source's counter 1, so the 0 expected in the copy can't be a value carried
        // over.
        holder.Bump();

        var copy = EngineObject.Instantiate(holder);

        var copyRoot = copy.gameObject;
        // Children keep their order, so index 0 is the copy of model and index 1 the copy of
        // other.
        var copyModel = copyRoot.transform.GetChild(0).gameObject;
        var copyOther = copyRoot.transform.GetChild(1).gameObject;
        Assert.NotSame(holder, copy);
        Assert.Equal(2.5f, copy.speed);
        Assert.Same(copyModel, copy.inside);
        Assert.Same(copyOther.GetComponent<Holder>(), copy.sibling);
        Assert.Same(external, copy.outside);
        Assert.Equal([copyModel, copyOther, external], copy.models);
        Assert.NotSame(holder.models, copy.models);
        Assert.NotSame(holder.stages[0], copy.stages[0]);
        Assert.Same(copyModel, copy.stages[0].model);
        Assert.Same(copyOther.GetComponent<Holder>(), copy.slots[0].Value);
        Assert.Equal(0, copy.Counter);

        // The template is untouched and still outside the scene.
        Assert.Same(model, holder.inside);
        Assert.Equal(1, holder.Counter);
        Assert.True(template.IsTemplate);
        Assert.False(copyRoot.IsTemplate);
        // A copy of a template is an ordinary object: it joins the scene's roots, while the
        // template stays out of them.
        Assert.Contains(copyRoot, _host.Scene.RootObjects);
        Assert.DoesNotContain(template, _host.Scene.RootObjects);
    }

    [Fact]
    public void Active_state_placement_and_hooks_are_copied()
    {
        var template = GameObject.CreateTemplate("t");
        template.transform.localPosition = new Vector3(1, 2, 3);
        var hidden = new GameObject("hidden", template.transform);
        hidden.SetActive(false);
        var hook = template.AddComponent<AfterLoad>();
        hook.stored = [1, 2, 3];

        var copy = EngineObject.Instantiate(template);
        // The copy has no parent, so its world position equals the template's local one.
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.False(copy.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(3, copy.GetComponent<AfterLoad>()!.Rebuilt);

        template.SetActive(false);
        // This overload places the copy itself: (5, 0, 0) replaces the template's (1, 2, 3). The
        // inactive state is still taken over.
        var inactive = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.False(inactive.activeSelf);
        Assert.Equal(new Vector3(5, 0, 0), inactive.transform.position);
    }

    [Fact]
    public void Copy_under_a_scene_parent_keeps_local_placement()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var template = GameObject.CreateTemplate("t");
        template.transform.localPosition = new Vector3(1, 0, 0);
        var copy = EngineObject.Instantiate(template, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // The local offset of 1 is kept under the parent at 10, which gives 11 in world space.
        Assert.Equal(new Vector3(11, 0, 0), copy.transform.position);
    }
    [Fact]
    public void A_serializable_class_without_a_parameterless_constructor_is_copied_as_saved()
    {
        var original = new GameObject("Pool").AddComponent<PoolHolder>();
        // Differs from the 4 given by the field initializer, so a 12 in the copy must come from
        // the saved value.
        original.description.count = 12;
        original.more = [new Description("tree_destroy", 2)];

        var copy = EngineObject.Instantiate(original);

        Assert.NotSame(original.description, copy.description);
        Assert.Equal(("wood", 12), (copy.description.key, copy.description.count));
        Assert.Equal(0, copy.description.made); // not a designer field: the constructor did not run either
        Assert.Equal(("tree_destroy", 2), (copy.more[0].key, copy.more[0].count));
    }

    [Fact]
    public void A_read_only_designer_field_is_copied_with_one_warning_naming_its_type_and_field()
    {
        // Opened before the first copy so that its warnings are caught.
        using var log = new LogCapture();
        var original = new GameObject("Bag").AddComponent<Bag>();
        original.cells.AddRange(["Wood", "Torch"]);

        var first = EngineObject.Instantiate(original);
        // Copied a second time to show that the warning isn't repeated, while the read-only fields
        // are still filled.
        var second = EngineObject.Instantiate(original);

        Assert.Equal(["Wood", "Torch"], first.cells);
        Assert.NotSame(original.cells, first.cells);
        Assert.Equal(["Wood", "Torch"], second.cells);
        Assert.Equal(3, second.Size);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        // Assert.Single with a condition demands exactly one match. Bag is a nested type, so its
        // full name contains "InstantiateTests+Bag".
        Assert.Single(warnings, w => w.Contains(typeof(Bag).FullName + ".cells", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains(typeof(Bag).FullName + "._size", StringComparison.Ordinal));
    }
}
