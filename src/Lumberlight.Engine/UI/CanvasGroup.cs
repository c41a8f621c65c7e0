namespace Lumberlight.Engine.UI;

/// <summary>
/// Groups the elements below it: their alpha is multiplied by <see cref="alpha"/> (nested groups multiply),
/// and buttons under a group that is not interactable, or graphics under one that does not block raycasts,
/// ignore the pointer. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] private float _alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Held in 0..1: a value written above 1 reads back as 1, below 0 (or NaN) as 0.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = value > 0f ? MathF.Min(value, 1f) : 0f;
    }
}
