using Lumberlight.Engine;

namespace Vetrik.Pool;

/// <summary>On every pooled template: names the component by which the pool knows the object and hands it out.</summary>
public sealed class Poolable : Component
{
    [ComponentSelector]
    public Component? type;

    public Component? Type => type;

    /// <summary>Gives the object back to the pool.</summary>
    public void Release()
    {
        if (type is null)
        {
            Log.Warning("MorvelPool: Can't return \"" + name + "\", because it hasn't been registered before");
            return;
        }

        MorvelPool.Return(type);
    }
}
