using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Vetrik.LocalizationService;

/// <summary>Puts the translation of <see cref="key"/> into its label each time it is enabled.</summary>
public sealed class LocalizedText : Component
{
    public string key = string.Empty;

    /// <summary>The label to fill; the label on the same object when left empty.</summary>
    public Text? text;

    protected override void OnEnable()
    {
        text ??= GetComponent<Text>();
        if (text is not null)
        {
            text.text = Localization.Get(key);
        }
    }
}
