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
        private int _counter;

        public int Counter => _counter;

        public void Bump() => _counter++;
    }

    public sealed class AfterLoad : Component, ISerializationCallbackReceiver
    {
        public List<int> stored = [];
        public int Rebuilt = -1;

        public void OnBeforeSerialize()
        {
        }

        public void OnAfterDeserialize() => Rebuilt = stored.Count;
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
        holder.models = [model, other, external];
        holder.stages = [new Stage { threshold = 0.5f, model = model }];
        holder.slots = [new Slot { Key = "a", Value = sibling }];
        holder.Bump();

        var copy = EngineObject.Instantiate(holder);

        var copyRoot = copy.gameObject;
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
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.False(copy.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(3, copy.GetComponent<AfterLoad>()!.Rebuilt);

        template.SetActive(false);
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
        Assert.Equal(new Vector3(11, 0, 0), copy.transform.position);
    }
}
