/*
 * Builds the templates, descriptions and pool objects that the pool tests share. A test makes a
 * template with Coin or Spark, wraps it with Describe, and passes the result to Start; Parent then
 * finds the scene object that holds a pool's instances. The helpers keep no state, so each call
 * gives fresh templates.
 */
using Game.Scripts;
using Game.Scripts.Inventory;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Vetrik.Pool;

namespace Lumberlight.Game.Tests.Pool;

/// <summary>Small pooled templates and a way to bring a pool component into the scene as the game does.</summary>
internal static class PoolTemplates
{
    public static Poolable Coin(string name = "Coin")
    {
        var coin = GameObject.CreateTemplate(name);
        var resource = coin.AddComponent<InventoryResource>();
        resource.itemName = "Wood";
        resource.curveMotion = coin.AddComponent<CurveMotion>();
        var poolable = coin.AddComponent<Poolable>();
        // This names the component the pool hands out and registers by; a copy's own Poolable
        // points to the copy's component.
        poolable.type = resource;
        return poolable;
    }

    public static Poolable Spark()
    {
        var spark = GameObject.CreateTemplate("Spark");
        var effect = spark.AddComponent<ParticleEffect>();
        effect.playOnAwake = false;
        var poolable = spark.AddComponent<Poolable>();
        poolable.type = effect;
        return poolable;
    }

    /// <summary>Instantiates a pool component with these descriptions: it registers and starts its soft init at once.</summary>
    public static MorvelPool Start(params MorvelPool.PoolDescription[] descriptions)
    {
        var template = GameObject.CreateTemplate("Pool");
        // Set on the template, so the instantiated copy already has its descriptions when it wakes
        // and registers them.
        template.AddComponent<MorvelPool>().poolDescription = descriptions;
        var pool = EngineObject.Instantiate(template).GetComponent<MorvelPool>()!;
        pool.name = "Pool";
        return pool;
    }

    public static MorvelPool.PoolDescription Describe(Poolable template, int count, string? key = null) => new(count, template, key);

    public static Transform Parent(MorvelPool pool, string name)
    {
        for (var i = 0; i < pool.transform.childCount; i++)
        {
            if (pool.transform.GetChild(i).name == name)
            {
                return pool.transform.GetChild(i);
            }
        }

        // Fails the test with the missing name, so callers needn't handle null.
        throw new Xunit.Sdk.XunitException("no parent object named " + name);
    }
}
