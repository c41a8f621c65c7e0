namespace Lumberlight.Engine.UI;

/// <summary>Something a canvas draws: an <see cref="Image"/> or a <see cref="Text"/>. Disabled graphics are neither drawn nor hit.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether the graphic catches the pointer (and so hides what lies below it from clicks).</summary>
    public bool raycastTarget = true;

    private RectTransform? _rectTransform;

    /// <summary>The button's colour tint, multiplied with <see cref="color"/> when drawn.</summary>
    public Color tint { get; internal set; } = Color.White;

    /// <summary>The element's placement; added on first use when the object has none.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.IsDestroyed)
            {
                _rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            }

            return _rectTransform;
        }
    }
}
