namespace Lumberlight.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a main colour and named colour properties such as "_TintColor", shared by every
/// renderer that uses it. The drawn colour is vertex colour × <see cref="color"/> × "_TintColor" (when set).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private bool _alphaBlended;
    private bool _unlit;

    public Material(string name = "Material", bool alphaBlended = false)
    {
        this.name = name;
        _alphaBlended = alphaBlended;
        _colors[ColorProperty] = Color.White;
    }

    /// <summary>A copy with the same settings; later changes to either leave the other alone.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        _alphaBlended = source._alphaBlended;
        _unlit = source._unlit;
        foreach (var (key, value) in source._colors)
        {
            _colors[key] = value;
        }
    }

    public string name { get; set; }

    /// <summary>Grows on every change, so a renderer can cache what it derived from the material.</summary>
    public uint Version { get; private set; }

    /// <summary>The main colour, the property "_Color".</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>Drawn after opaque geometry, blended by alpha and without depth writes.</summary>
    public bool alphaBlended
    {
        get => _alphaBlended;
        set
        {
            _alphaBlended = value;
            Version++;
        }
    }

    /// <summary>Drawn without lighting.</summary>
    public bool unlit
    {
        get => _unlit;
        set
        {
            _unlit = value;
            Version++;
        }
    }

    public bool HasProperty(string propertyName) => _colors.ContainsKey(propertyName);

    public void SetColor(string propertyName, Color value)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        _colors[propertyName] = value;
        Version++;
    }

    /// <summary>The colour property's value; (0, 0, 0, 0) when the material has no such property.</summary>
    public Color GetColor(string propertyName) => _colors.TryGetValue(propertyName, out var c) ? c : Color.Clear;

    public bool TryGetColor(string propertyName, out Color value) => _colors.TryGetValue(propertyName, out value);

    /// <summary>Main colour × tint: what the renderer multiplies the vertex colours by.</summary>
    public Color EffectiveColor => _colors.TryGetValue(TintColorProperty, out var tint) ? color * tint : color;

    public override string ToString() => name + " (Material)";
}
