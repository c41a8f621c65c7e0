namespace Lumberlight.Engine.UI;

/// <summary>
/// A coloured rectangle: a sprite when one is set, otherwise a built-in <see cref="ImageShape"/>; optionally only
/// a part of it by <see cref="fillMethod"/> and <see cref="fillAmount"/>.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, canvas units.</summary>
    public float cornerRadius = 8f;

    /// <summary>Width of a ring, canvas units.</summary>
    public float ringThickness = 8f;

    public FillMethod fillMethod = FillMethod.None;
    public FillOrigin fillOrigin = FillOrigin.Left;

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool fillClockwise = true;

    [SerializeField] private float _fillAmount = 1f;

    /// <summary>The shown part, held in 0..1: above 1 reads back as 1, below 0 (or NaN) as 0.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = value > 0f ? MathF.Min(value, 1f) : 0f;
    }
}
