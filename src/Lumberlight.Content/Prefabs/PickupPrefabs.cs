using System.Numerics;
using Game.Scripts;
using Game.Scripts.Inventory;
using Lumberlight.Content.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Vetrik.Pool;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// What the pool keeps for the whole run: the wood pickup ("wood") and the splinter burst of a felled tree
/// ("tree_destroy"); and the player's pack that pickups fly into.
/// </summary>
internal static class PickupPrefabs
{
    public const string WoodKey = "wood";
    public const string TreeDestroyKey = "tree_destroy";

    /// <summary>Where pickups end their flight: just above the player's head, clear of the player's own body.</summary>
    public static readonly Vector3 PackHeight = new(0f, 2.1f, 0f);

    /// <summary>
    /// The pool's template, to be instantiated once into the game's scene. Counts are the largest any level
    /// asks for; the flight of the wood is the first level's (there is one wood template for the whole run).
    /// </summary>
    public static GameObject Pool(Materials materials, IReadOnlyList<LevelFile> levels)
    {
        var wood = Wood(materials, levels.Count > 0 ? levels[0].pickup : new PickupSection());
        var effect = TreeDestroy();
        var template = GameObject.CreateTemplate("Pool");
        template.AddComponent<MorvelPool>().poolDescription =
        [
            new MorvelPool.PoolDescription(levels.Count > 0 ? levels.Max(l => l.pool.wood) : new PoolSection().wood, wood, WoodKey),
            new MorvelPool.PoolDescription(levels.Count > 0 ? levels.Max(l => l.pool.treeDestroy) : new PoolSection().treeDestroy, effect, TreeDestroyKey),
        ];
        return template;
    }

    public static Poolable Wood(Materials materials, PickupSection flight)
    {
        var wood = GameObject.CreateTemplate("Wood");
        wood.layer = Layers.Pickup;
        wood.AddComponent<MeshFilter>().sharedMesh = WoodMesh();
        wood.AddComponent<MeshRenderer>().sharedMaterial = materials.Lit;
        var body = wood.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.4f;
        body.angularDrag = 0.5f;
        var box = wood.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, 0.18f, 0.18f);
        box.bounciness = 0.3f;
        box.friction = 0.6f;
        var motion = wood.AddComponent<CurveMotion>();
        motion.moveTime = flight.flightTime;
        motion.height = flight.height;

        var resource = wood.AddComponent<InventoryResource>();
        resource.itemName = "Wood";
        resource.itemsCount = 1;
        resource.rb = body;
        resource.itemCollider = box;
        resource.curveMotion = motion;
        var poolable = wood.AddComponent<Poolable>();
        poolable.type = resource;
        wood.AddComponent<ReleaseOnLevelEnd>().poolable = poolable;
        return poolable;
    }

    /// <summary>A burst of wood splinters with a flurry of leaves, given back to the pool once it has settled.</summary>
    public static Poolable TreeDestroy()
    {
        var burst = GameObject.CreateTemplate("Tree Destroy");
        var splinters = burst.AddComponent<ParticleEffect>();
        Burst(splinters, 26, new Color(0.78f, 0.58f, 0.34f), size: 0.16f, speed: 4.5f, gravity: 1.2f, lifetime: 1.1f);

        var leaves = new GameObject("Leaves", burst.transform);
        leaves.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        Burst(leaves.AddComponent<ParticleEffect>(), 34, new Color(0.25f, 0.55f, 0.2f), size: 0.24f, speed: 2.2f, gravity: 0.25f, lifetime: 1.8f);

        var poolable = burst.AddComponent<Poolable>();
        poolable.type = splinters;
        var release = burst.AddComponent<ReleaseAfterDelay>();
        release.poolable = poolable;
        release.secondsBeforeDelay = 2.5f;
        return poolable;
    }

    /// <summary>The player's pack: an inventory and the trigger around the player that pickups enter.</summary>
    public static Inventory AddCollector(GameObject player)
    {
        var inventory = player.AddComponent<Inventory>();
        var pack = new GameObject("Pickup Trigger", player.transform) { layer = player.layer };
        pack.transform.localPosition = PackHeight;
        var reach = pack.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        reach.radius = 1.9f;
        reach.center = new Vector3(0f, 0.6f - PackHeight.Y, 0f);
        pack.AddComponent<InventoryCollector>().inventory = inventory;
        return inventory;
    }

    private static void Burst(ParticleEffect effect, int count, Color colour, float size, float speed, float gravity, float lifetime)
    {
        effect.playOnAwake = false;
        effect.looping = false;
        effect.duration = 0.2f;
        effect.rateOverTime = 0f;
        effect.bursts = [new ParticleBurst(0f, count)];
        effect.shape = ParticleShape.Sphere;
        effect.shapeRadius = 0.4f;
        effect.startSpeed = speed;
        effect.startSize = size;
        effect.startLifetime = lifetime;
        effect.gravityModifier = gravity;
        effect.startColor = colour;
        effect.colorOverLifetime = new ColorGradient(Color.White, new Color(1f, 1f, 1f, 0f));
        effect.endSizeMultiplier = 0.6f;
        effect.simulationSpace = ParticleSimulationSpace.World;
        effect.maxParticles = count;
    }

    private static Mesh WoodMesh()
    {
        var log = MeshBuilder.Cylinder(0.09f, 0.5f, 6, Palette.Log);
        var cut = MeshBuilder.Cylinder(0.075f, 0.01f, 6, new Color(0.86f, 0.70f, 0.46f));
        return MeshBuilder.Merge(
        [
            Shapes.Part(log, new Vector3(-0.25f, 0f, 0f), Color.White, rollDegrees: -90f),
            Shapes.Part(cut, new Vector3(0.25f, 0f, 0f), Color.White, rollDegrees: -90f),
            Shapes.Part(cut, new Vector3(-0.26f, 0f, 0f), Color.White, rollDegrees: -90f),
        ], "wood");
    }
}
