namespace Lumberlight.Engine.UI;

/// <summary>A text label drawn inside its rectangle. Every text assigned is noted in <see cref="FontCharacters"/>.</summary>
public sealed class Text : Graphic
{
    [SerializeField] private string _text = string.Empty;

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 32f;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Whether long lines wrap at the rectangle's width (otherwise they run past it).</summary>
    public bool wrap = true;

    public string text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            FontCharacters.Include(_text);
        }
    }
}
