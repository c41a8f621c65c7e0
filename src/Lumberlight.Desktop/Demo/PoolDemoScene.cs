/*
 * Sets up a playground for MorvelPool: a camera and ground, a pool with two kinds of item, the
 * PoolExample that uses it, and a shelf that displays the result. Build describes the pool on a
 * template, instantiates it, and only then creates the example. Template makes the item prototypes
 * and Label the text that PoolDemoShelf fills in. After Build this class plays no further part, as
 * the attached components do the rest.
 */
using System.Numerics;
using Game.Scripts.Inventory;
using Lumberlight.Desktop.CommandLine;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Lumberlight.Engine.UI;
using Vetrik.Pool;

namespace Lumberlight.Desktop.Demo;

/// <summary>
/// The object pool at work: A takes a log from the pool by type, Z a coin by the key "coin"; S and X switch
/// the oldest of each off again without giving it back, so the pool grows when its waiting set runs dry.
/// </summary>
internal sealed class PoolDemoScene : IShellScene
{
    /// <summary>
    /// Host and options are not read; the scene has no settings.
    /// </summary>
    public void Build(GameHost host, ShellOptions options)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.05f, 0.06f, 0.1f);
        camera.fieldOfView = 45f;
        cameraObject.transform.position = new Vector3(0f, 9f, -11f);
        cameraObject.transform.LookAt(new Vector3(0f, 0f, 1f));
        DemoParts.Solid("Ground", MeshBuilder.Plane(24f, 14f, 4), new Material("Ground") { color = new Color(0.2f, 0.26f, 0.17f) }, Vector3.Zero);

        // The description is filled in on the template before Instantiate, so the live pool is
        // copied from a complete one. Setting it after instantiation would come too late for
        // anything the pool does with it on creation.
        var pool = GameObject.CreateTemplate("Pool");
        pool.AddComponent<MorvelPool>().poolDescription =
        [
            new MorvelPool.PoolDescription(4, Template("Log", MeshBuilder.Box(new Vector3(0.9f, 0.3f, 0.3f)), new Color(0.55f, 0.35f, 0.18f))),
            new MorvelPool.PoolDescription(4, Template("Coin", MeshBuilder.Cylinder(0.35f, 0.08f, 16), new Color(0.95f, 0.78f, 0.25f)), "coin"),
        ];
        var live = EngineObject.Instantiate(pool);
        live.name = "Pool";

        var example = new GameObject("Pool Example").AddComponent<PoolExample>();
        // The shelf shares the example's object and reads its sets directly; it copes with either
        // field being null, so the order of the two assignments below does not matter.
        var shelf = example.gameObject.AddComponent<PoolDemoShelf>();
        shelf.example = example;
        shelf.label = Label();
    }

    /// <summary>
    /// Makes an item prototype whose InventoryResource sits on the same object and serves as the
    /// Poolable's type. The name is used for the object, the material and the item name alike.
    /// </summary>
    private static Poolable Template(string name, Mesh mesh, Color colour)
    {
        var item = GameObject.CreateTemplate(name);
        item.AddComponent<MeshFilter>().sharedMesh = mesh;
        item.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = colour };
        var resource = item.AddComponent<InventoryResource>();
        resource.itemName = name;
        var poolable = item.AddComponent<Poolable>();
        poolable.type = resource;
        return poolable;
    }

    /// <summary>
    /// Returns a text without content; PoolDemoShelf writes the first line in its first LateUpdate.
    /// </summary>
    private static Text Label()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>().referenceResolution = new Vector2(1280f, 720f);
        canvasObject.AddComponent<RectTransform>();
        var labelObject = new GameObject("Counts", canvasObject.transform);
        var rect = labelObject.AddComponent<RectTransform>();
        // Equal minimum and maximum anchors pin the rectangle to one point, so sizeDelta is its
        // full size.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(0f, 24f);
        rect.sizeDelta = new Vector2(1200f, 120f);
        var text = labelObject.AddComponent<Text>();
        text.fontSize = 30f;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(0.95f, 0.9f, 0.75f);
        text.raycastTarget = false;
        return text;
    }
}
