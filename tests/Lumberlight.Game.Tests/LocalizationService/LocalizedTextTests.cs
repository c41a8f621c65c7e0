/*
 * Checks when a LocalizedText component writes the translation of its key into a Text label. The
 * constructor loads a small table with German as the chosen language, so the key play should read
 * Spielen. Each test then switches a component or its object on and reads the label. The language
 * override is static state shared with other tests, so Dispose clears it before it disposes the
 * host.
 */
using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using Vetrik.LocalizationService;

namespace Lumberlight.Game.Tests.LocalizationService;

public sealed class LocalizedTextTests : IDisposable
{
    private readonly GameHost _host = new();

    public LocalizedTextTests()
    {
        Localization.LanguageOverride = "de";
        Localization.Init("key,en,de\nplay,Play,Spielen");
    }

    public void Dispose()
    {
        Localization.LanguageOverride = null;
        _host.Dispose();
    }

    [Fact]
    public void EveryEnablingWritesTheTranslationAgain()
    {
        var (label, localized) = Make("play");
        Assert.Equal("Spielen", label.text);

        label.text = "changed";
        // A full frame leaves the foreign text in place, so the component writes on enabling and
        // not per frame.
        _host.RunFrame(0.1f);
        Assert.Equal("changed", label.text);

        localized.enabled = false;
        localized.enabled = true;
        Assert.Equal("Spielen", label.text);

        label.text = "changed";
        localized.gameObject.SetActive(false);
        localized.gameObject.SetActive(true);
        Assert.Equal("Spielen", label.text);
    }

    [Fact]
    public void AMissingKeyShowsTheKey()
    {
        var (label, _) = Make("pause");

        Assert.Equal("pause", label.text);
    }

    [Fact]
    public void WithoutAReferenceItFillsTheLabelOnItsObject()
    {
        var obj = new GameObject("label");
        var label = obj.AddComponent<Text>();
        obj.AddComponent<LocalizedText>().key = "play";
        // The object was already active when the key was assigned, so switching it off and on
        // gives an enabling that sees the key.
        obj.SetActive(false);
        obj.SetActive(true);

        Assert.Equal("Spielen", label.text);
    }

    [Fact]
    public void AnInstantiatedCopyFillsItsOwnLabel()
    {
        var template = GameObject.CreateTemplate("window");
        var label = template.AddComponent<Text>();
        var localized = template.AddComponent<LocalizedText>();
        localized.key = "play";
        localized.text = label;

        var copy = EngineObject.Instantiate(template);

        Assert.Equal("Spielen", copy.GetComponent<Text>()!.text);
        // The template's label staying empty shows that the copy's text reference points at the
        // copy's own label.
        Assert.Equal(string.Empty, label.text);
    }

    private static (Text Label, LocalizedText Localized) Make(string key)
    {
        var obj = new GameObject("label");
        // Switched off while it is built, so the first enabling already finds both key and label
        // set.
        obj.SetActive(false);
        var label = obj.AddComponent<Text>();
        var localized = obj.AddComponent<LocalizedText>();
        localized.key = key;
        localized.text = label;
        obj.SetActive(true);
        return (label, localized);
    }
}
