/*
 * Builds the template for the settings button, the settings menu and the two level-end windows.
 * The menu and windows are made inactive, while the components that receive references to them sit
 * on the active root or on the settings button. Build creates the parts first and then passes
 * those references around. The helpers stack up: labels and buttons start from Element, MenuButton
 * adds a translated label and a click sound, and Place sets positions around the parent's middle,
 * with negative y upwards. HideAtLevelEnd serves the separate HUD template.
 */
using System.Numerics;
using Game.Scripts.GUI;
using Game.Scripts.SFX;
using Lumberlight.Content.Sounds;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.UI;
using Vetrik.LocalizationService;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The level's menus on a canvas of their own above the HUD: the settings button in the top-right corner, the
/// settings menu, and the win and lose windows. Every label goes through the translation table and every
/// button clicks.
/// </summary>
internal static class MenuPrefabs
{
    // Sizes are canvas units of the 1920×1080 reference screen.
    private const float ButtonWidth = 520f;
    /// <summary>
    /// The default button height. Menu rows 120 apart therefore leave gaps of 24 between buttons.
    /// </summary>
    private const float ButtonHeight = 96f;

    private static readonly Color Backdrop = new(0.01f, 0.02f, 0.04f, 0.62f);
    private static readonly Color PanelColour = new(0.08f, 0.09f, 0.12f, 0.97f);
    private static readonly Color Ink = new(0.93f, 0.91f, 0.86f);
    private static readonly Color DarkInk = new(0.10f, 0.07f, 0.04f);
    private static readonly Color Muted = new(0.66f, 0.67f, 0.70f);
    private static readonly Color Flame = new(1f, 0.62f, 0.18f);
    private static readonly Color FlameCore = new(1f, 0.88f, 0.55f);
    private static readonly Color Frost = new(0.45f, 0.58f, 0.80f);
    private static readonly Color On = new(0.24f, 0.42f, 0.27f);
    private static readonly Color Off = new(0.26f, 0.27f, 0.31f);
    private static readonly Color Plain = new(0.20f, 0.22f, 0.27f);

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate("Menus");
        root.layer = Layers.UI;

        // Above the HUD canvas, so whatever the HUD draws stays below an open menu or window.
        root.AddComponent<Canvas>().sortOrder = 10;

        // Creation order is drawing order. The settings button comes first so that the windows and
        // the menu cover it, and the menu comes last, on top of them all.
        var settings = BuildSettingsButton(root.transform);
        var win = BuildWindow(root.transform, "Win Window", Flame, "win_title", "win_message", "next_level", won: true);
        var lose = BuildWindow(root.transform, "Lose Window", Frost, "lose_title", "lose_message", "retry", won: false);
        var menu = BuildMenu(root.transform);

        var settingsButton = settings.GetComponent<SettingsButton>()!;
        settingsButton.menuUI = menu.gameObject;

        // Lives on the root because the windows start inactive and need something active to hold
        // them.
        var enable = root.AddComponent<EnableUI>();
        enable.winWindow = win;
        enable.loseWindow = lose;

        var keys = root.AddComponent<MenuKeys>();
        // The keys get the same two buttons that can be pressed on screen, so both ways in can
        // share one behaviour.
        keys.settingsButton = settingsButton.settingsButton;
        keys.exitButton = menu.exitButton;
        keys.menuUI = menu.gameObject;
        return root;
    }

    /// <summary>
    /// Every part of the HUD (the joystick, the bars, the counters, the arrow, the damage frame) goes when the
    /// level ends, so that the level-end window stands alone over the dimmed level.
    /// </summary>
    public static void HideAtLevelEnd(GameObject hud)
    {
        // Looks at direct children alone; deeper objects go with their parent. Call it after the
        // HUD is complete. A second call adds nothing, because children already marked are
        // skipped.
        for (var i = 0; i < hud.transform.childCount; i++)
        {
            var part = hud.transform.GetChild(i).gameObject;
            if (part.GetComponent<RectTransform>() is not null && part.GetComponent<DisableOnLevelEnd>() is null)
            {
                part.AddComponent<DisableOnLevelEnd>();
            }
        }
    }

    private static GameObject BuildSettingsButton(Transform parent)
    {
        var (go, rect) = Element("Settings Button", parent);
        // With the pivot on the same top-right corner as the anchors, the position below is simply
        // a gap of 36 units to both edges.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 0f);
        rect.anchoredPosition = new Vector2(-36f, 36f);
        rect.sizeDelta = new Vector2(112f, 112f);
        var image = go.AddComponent<Image>();
        image.shape = ImageShape.RoundedRectangle;
        image.cornerRadius = 28f;
        image.color = new Color(0.06f, 0.07f, 0.10f, 0.72f);
        var button = AddButton(go);

        var glyph = Label("Gear", go.transform, 76f, Ink);
        glyph.text = "\u2699";
        // A negative inset extends the label 6 units above the button, which lifts the centred
        // glyph by 3.
        glyph.rectTransform.Stretch(top: -6f);

        // The menu it opens does not exist yet at this point; Build fills in menuUI afterwards.
        go.AddComponent<SettingsButton>().settingsButton = button;
        go.AddComponent<DisableOnLevelEnd>();
        return go;
    }

    private static MainMenu BuildMenu(Transform parent)
    {
        var (go, rect) = Element("Menu", parent);
        rect.Stretch();

        // The backdrop dims the level and catches every press, so nothing under the menu reacts.
        go.AddComponent<Image>().color = Backdrop;

        var panel = Panel("Panel", go.transform, new Vector2(680f, 760f), Flame);
        var title = LocalizedLabel("Title", panel, "menu_title", 64f, Ink);
        Place(title.rectTransform, -292f, new Vector2(600f, 90f));
        var rule = Element("Rule", panel).Rect;
        Place(rule, -232f, new Vector2(120f, 6f));
        var ruleImage = rule.gameObject.AddComponent<Image>();
        ruleImage.color = Flame;
        ruleImage.raycastTarget = false;

        var menu = go.AddComponent<MainMenu>();
        // Each switch is a pair of buttons in the same place. The label and colour tell the
        // present state, while the field tells what a press does: the button reading "sound_on" is
        // the one that turns sound off. One of each pair must be hidden, or they cover each other.
        menu.soundTurnOffButton = MenuButton(panel, "Sound Off Button", "sound_on", On, -130f);
        menu.soundTurnOnButton = MenuButton(panel, "Sound On Button", "sound_off", Off, -130f);
        menu.musicTurnOffButton = MenuButton(panel, "Music Off Button", "music_on", On, -10f);
        menu.musicTurnOnButton = MenuButton(panel, "Music On Button", "music_off", Off, -10f);
        menu.rateUsButton = MenuButton(panel, "Rate Us Button", "rate_us", Plain, 110f);
        // Has dark ink because the usual pale text would be hard to read on the flame colour.
        menu.exitButton = MenuButton(panel, "Close Button", "close", Flame, 262f, DarkInk);
        go.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Both windows share this layout; the won flag picks the colours and which action the button
    /// gets. The result is inactive, ready for EnableUI.
    /// </summary>
    private static GameObject BuildWindow(Transform parent, string name, Color accent, string titleKey, string messageKey, string buttonKey, bool won)
    {
        var (go, rect) = Element(name, parent);
        rect.Stretch();
        go.AddComponent<Image>().color = Backdrop;
        var group = go.AddComponent<CanvasGroup>();

        var panel = Panel("Panel", go.transform, new Vector2(960f, 680f), accent);

        // A glow at the top of the panel: a warm fire after a win, a cold ember after a loss.
        var glow = Element("Glow", panel).Rect;
        // Everything here is measured from the panel's middle: the halo spans -300 to -150, the
        // title -150 to 0, the message 5 to 85 and the button 154 to 266, inside a panel reaching
        // 340 each way.
        Place(glow, -225f, new Vector2(150f, 150f));
        var halo = glow.gameObject.AddComponent<Image>();
        halo.shape = ImageShape.Circle;
        halo.color = accent with { a = 0.28f };
        halo.raycastTarget = false;
        var core = Element("Core", glow.transform).Rect;
        core.sizeDelta = new Vector2(84f, 84f);
        var coreImage = core.gameObject.AddComponent<Image>();
        coreImage.shape = ImageShape.Circle;
        coreImage.color = won ? FlameCore : new Color(0.30f, 0.36f, 0.46f);
        coreImage.raycastTarget = false;

        // Room for a title of two lines: some languages need it.
        var title = LocalizedLabel("Title", panel, titleKey, 62f, won ? FlameCore : Ink);
        Place(title.rectTransform, -75f, new Vector2(880f, 150f));
        var message = LocalizedLabel("Message", panel, messageKey, 38f, Muted);
        Place(message.rectTransform, 45f, new Vector2(860f, 80f));

        var buttonColour = won ? accent : new Color(0.27f, 0.38f, 0.58f);
        var buttonObject = MenuButton(panel, "Button", buttonKey, buttonColour, 210f, won ? DarkInk : Ink, new Vector2(560f, 112f));
        if (won)
        {
            // The action components differ, but both take their button through a field called
            // reloadButton.
            buttonObject.gameObject.AddComponent<NextLevelButton>().reloadButton = buttonObject;
        }
        else
        {
            buttonObject.gameObject.AddComponent<ReloadLevelButton>().reloadButton = buttonObject;
        }

        // Given the same button, so the keyboard leads to whichever action was attached above.
        buttonObject.gameObject.AddComponent<SubmitKeys>().button = buttonObject;

        var popIn = go.AddComponent<WindowPopIn>();
        // The group covers the whole window with its backdrop, while the panel is handed over
        // separately, so the two can be animated independently.
        popIn.group = group;
        popIn.panel = panel;
        go.SetActive(false);
        return go;
    }

    /// <summary>A rounded panel in the middle of its parent with a thin accent edge.</summary>
    private static Transform Panel(string name, Transform parent, Vector2 size, Color accent)
    {
        var (edge, edgeRect) = Element(name, parent);
        // Three extra units on each side form the accent edge. A panel of 680 by 760 gets an edge
        // of 686 by 766, and the fill's inset of 3 brings it back to the requested size.
        edgeRect.sizeDelta = size + new Vector2(6f, 6f);
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.shape = ImageShape.RoundedRectangle;
        edgeImage.cornerRadius = 34f;
        edgeImage.color = accent with { a = 0.55f };

        var (fill, fillRect) = Element("Fill", edge.transform);
        fillRect.Stretch(3f, 3f, 3f, 3f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.shape = ImageShape.RoundedRectangle;
        fillImage.cornerRadius = 32f;
        fillImage.color = PanelColour;
        // Returns the edge, not the fill. Contents become later siblings of the fill and are drawn
        // over it.
        return edge.transform;
    }

    /// <summary>
    /// A missing ink or size falls back to the pale ink and 520 by 96. These are nullable because
    /// such values cannot be written as constant defaults.
    /// </summary>
    private static Button MenuButton(Transform parent, string name, string key, Color colour, float y, Color? ink = null, Vector2? size = null)
    {
        var (go, rect) = Element(name, parent);
        Place(rect, y, size ?? new Vector2(ButtonWidth, ButtonHeight));
        var image = go.AddComponent<Image>();
        image.shape = ImageShape.RoundedRectangle;
        image.cornerRadius = 22f;
        image.color = colour;
        var button = AddButton(go);
        var label = LocalizedLabel("Label", go.transform, key, 42f, ink ?? Ink);
        label.rectTransform.Stretch(16f, 0f, 16f, 0f);
        return button;
    }

    /// <summary>
    /// Shared by the settings button and the menu buttons, so each gets the click sound. Callers
    /// add the Image before this.
    /// </summary>
    private static Button AddButton(GameObject go)
    {
        var button = go.AddComponent<Button>();
        button.highlightedColor = new Color(1.12f, 1.12f, 1.12f);
        var sfx = go.AddComponent<ButtonSfx>();
        sfx.sfxPath = SoundEvents.Button;
        sfx.maxPitchRange = 0.05f;
        return button;
    }

    private static Text LocalizedLabel(string name, Transform parent, string key, float size, Color colour)
    {
        var text = Label(name, parent, size, colour);
        // The key stands in as text until LocalizedText replaces it, so the label is not blank
        // before then.
        text.text = key;
        text.gameObject.AddComponent<LocalizedText>().key = key;
        return text;
    }

    private static Text Label(string name, Transform parent, float size, Color colour)
    {
        var (go, rect) = Element(name, parent);
        // Fills the parent by default, which suits button captions. Titles and messages are then
        // moved by Place, which overrides this.
        rect.Stretch();
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = colour;
        // Without this, a caption could catch the press meant for the button under it.
        text.raycastTarget = false;
        return text;
    }

    /// <summary>Centres an element horizontally, <paramref name="y"/> units below (or above) its parent's middle.</summary>
    private static void Place(RectTransform rect, float y, Vector2 size)
    {
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(0f, y);
        rect.sizeDelta = size;
    }

    private static (GameObject Go, RectTransform Rect) Element(string name, Transform parent)
    {
        var go = new GameObject(name, parent) { layer = Layers.UI };
        return (go, go.AddComponent<RectTransform>());
    }
}
