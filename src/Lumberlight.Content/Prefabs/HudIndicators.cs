/*
 * Draws the in-game HUD from plain shapes and connects it to a level in two stages. Build runs
 * once on the template and creates the objects together with the references that stay inside the
 * HUD. Wire runs on a level's copy, finds parts by their object names and gives them that level's
 * player and fire health. Positions are canvas units with y growing downwards, so an anchor of (0,
 * 0) is the top-left corner and a negative y moves up. Small helpers at the end create the
 * elements, and objects created later are drawn over earlier ones.
 */
using System.Numerics;
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Game.Scripts.Inventory;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.UI;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The HUD's indicators, laid out on the 1920×1080 reference canvas: the fire's and the player's bars at the
/// top left, the unlit-bonfire counter at the top centre, the wood and torch cells down the right side, the
/// torch-return button at the bottom right, the arrow to the nearest lit bonfire around the player and the
/// red damage frame over the screen's edges. The top-right corner is left to the settings button.
/// </summary>
internal static class HudIndicators
{
    /// <summary>
    /// These names are the link between building and wiring: Wire searches the copy for the two
    /// bars, the damage frame and the arrow by name, so they must stay unique within the HUD.
    /// </summary>
    public const string FireBarName = "Fire Bar";
    public const string PlayerBarName = "Player Bar";
    public const string DamageFrameName = "Damage Frame";
    public const string UnlitCounterName = "Unlit Bonfires";
    public const string WoodCellName = "Wood Cell";
    public const string TorchCellName = "Torch Cell";
    public const string TorchReturnButtonName = "Torch Return Button";
    public const string BonfireArrowName = "Bonfire Arrow";

    private static readonly Color Panel = new(0.04f, 0.05f, 0.08f, 0.62f);
    private static readonly Color BarBack = new(0f, 0f, 0f, 0.55f);
    private static readonly Color FireFill = new(1f, 0.58f, 0.12f);
    private static readonly Color PlayerFill = new(0.86f, 0.16f, 0.14f);
    private static readonly Color Flame = new(1f, 0.52f, 0.1f);
    private static readonly Color FlameCore = new(1f, 0.88f, 0.38f);
    private static readonly Color ColdFlame = new(0.55f, 0.62f, 0.72f);
    private static readonly Color ColdFlameCore = new(0.78f, 0.83f, 0.9f);
    private static readonly Color Heart = new(0.92f, 0.2f, 0.2f);
    private static readonly Color Damage = new(0.85f, 0.04f, 0.02f);

    /// <summary>Builds every indicator under the HUD template; the damage frame lies beneath the rest.</summary>
    public static void Build(GameObject hud)
    {
        // Siblings are drawn in the order they are created, so this call has to stay first for the
        // red frame to lie under the bars and cells.
        DamageFrame(hud.transform);
        FireBar(hud.transform);
        PlayerBar(hud.transform);
        UnlitCounter(hud.transform);
        var view = hud.AddComponent<InventoryView>();
        // The keys tell the view which item each cell counts, so they must match the item names
        // the inventory uses. Cells are 96 high: this one spans 196 to 292, and the next starts at
        // 306, leaving a gap of 14.
        view.cellViews.Add("Wood", Cell(hud.transform, WoodCellName, 196f, WoodIcon));
        view.cellViews.Add("Torch", Cell(hud.transform, TorchCellName, 306f, TorchIcon));
        TorchReturn(hud.transform);
        BonfireArrow(hud.transform);
    }

    /// <summary>Points a level's copy of the HUD at that level's player and fire.</summary>
    public static void Wire(GameObject hud, GameObject player, HealthComponent fireHealth)
    {
        // The player must already carry HealthComponent and DamageInFog, and what
        // PlayerVitals.Pointer looks for; without either of the two components, wiring stops with
        // a null reference exception.
        var playerHealth = player.GetComponent<HealthComponent>()!;
        var fire = Find(hud, FireBarName);
        var fireBar = fire.GetComponent<HealthBar>()!;
        fireBar.healthComponent = fireHealth;
        // Full health gives 1, which shows the whole fill. MaxHealth must not be zero.
        fireBar.hpFill!.fillAmount = fireHealth.CurrentHealth / fireHealth.MaxHealth;
        fire.GetComponent<FireIconBounce>()!.fireHealth = fireHealth;

        var bar = Find(hud, PlayerBarName);
        bar.GetComponent<HealthBarVisibility>()!.healthComponent = playerHealth;
        // The component sits on the fill, two levels below the bar's row, so it takes a search
        // through the children. Inactive objects are included in case part of the bar is switched
        // off.
        var withText = bar.GetComponentInChildren<HealthBarWithText>(includeInactive: true)!;
        withText.healthComponent = playerHealth;

        // The bars show the level's start values until the first change.
        withText.hpFill!.fillAmount = playerHealth.CurrentHealth / playerHealth.MaxHealth;
        // Replaces the "100/100" put in by the template, through the same Format function the
        // component offers, so the start text has the usual form.
        withText.hpText!.text = HealthBarWithText.Format(playerHealth.CurrentHealth, playerHealth.MaxHealth);

        hud.GetComponent<InventoryView>()!.inventory = player.GetComponent<Inventory>();
        // This link runs the other way: the player's fog damage is given the HUD's fader, so the
        // player's component can drive the red frame.
        player.GetComponent<DamageInFog>()!.spriteFader = Find(hud, DamageFrameName).GetComponent<SpriteFader>();
        Find(hud, BonfireArrowName).GetComponent<ScreenArrow>()!.pointer = PlayerVitals.Pointer(player);
    }

    /// <summary>
    /// Covers the whole canvas but starts fully transparent and lets presses through, so it cannot
    /// block the joystick or the buttons. The fader gets the group, which lets one alpha value
    /// control all the bands together.
    /// </summary>
    private static void DamageFrame(Transform hud)
    {
        var frame = Element(hud, DamageFrameName);
        frame.GetComponent<RectTransform>()!.Stretch();
        var group = frame.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var fader = frame.AddComponent<SpriteFader>();
        fader.damageFrame = group;

        // The frame's own colours are strong; the pulse's peak decides how much of them shows.
        fader.hitImageAlpha = 0.55f;

        // Six bands per edge, strongest at the edge, so the red seems to glow in from the border.
        float[] alphas = [0.95f, 0.75f, 0.56f, 0.4f, 0.25f, 0.12f];
        // Six bands of 18 make the frame 108 units deep; the innermost one starts 90 units from
        // the edge.
        const float band = 18f;
        for (var i = 0; i < alphas.Length; i++)
        {
            var colour = Damage with { a = alphas[i] };
            var inset = i * band;
            // Each step inwards shortens the band by its inset at both ends. On a canvas 1920
            // wide, the second band is 1920 - 36 = 1884 wide and lies 18 to 36 units from the top.
            Edge(frame.transform, "Top", colour, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-2f * inset, band), new Vector2(0f, inset), new Vector2(0.5f, 0f));
            Edge(frame.transform, "Bottom", colour, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-2f * inset, band), new Vector2(0f, -inset), new Vector2(0.5f, 1f));
            // The side bands are shorter by one more band at each end, because the top and bottom
            // bands already fill the corners. On a canvas 1080 high, the first is 1080 - 36 = 1044
            // high. An overlap would show as darker corner squares, since the colours are
            // see-through.
            Edge(frame.transform, "Left", colour, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(band, -2f * (inset + band)), new Vector2(inset, 0f), new Vector2(0f, 0.5f));
            Edge(frame.transform, "Right", colour, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(band, -2f * (inset + band)), new Vector2(-inset, 0f), new Vector2(1f, 0.5f));
        }
    }

    /// <summary>
    /// The pivot must lie on the edge the band hugs, so that the position counts from that edge and
    /// the thickness grows inwards.
    /// </summary>
    private static void Edge(Transform parent, string name, Color colour, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2 pivot)
    {
        var edge = Element(parent, name);
        var rect = edge.GetComponent<RectTransform>()!;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        Picture(edge, colour);
    }

    private static void FireBar(Transform hud)
    {
        // The row ends at 28 + 96 = 124 and the player's row begins at 136, so the two bars stand
        // 12 apart.
        var row = Placed(hud, FireBarName, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(28f, 28f), new Vector2(560f, 96f));
        Picture(row, Panel, ImageShape.RoundedRectangle).cornerRadius = 20f;
        var icon = Placed(row.transform, "Fire Icon", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(58f, 0f), new Vector2(76f, 76f));
        FlameShape(icon.transform, 76f, Flame, FlameCore);
        var fill = Bar(row.transform, FireFill);
        var bar = row.AddComponent<HealthBar>();
        // The health itself is missing until Wire supplies it; the template knows just the fill to
        // change.
        bar.hpFill = fill;
        // Gets the icon's transform rather than the row's, so the panel and the track are not what
        // it works on.
        row.AddComponent<FireIconBounce>().fireIcon = icon.transform;
    }

    private static void PlayerBar(Transform hud)
    {
        var row = Placed(hud, PlayerBarName, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(28f, 136f), new Vector2(560f, 96f));
        var group = row.AddComponent<CanvasGroup>();
        // The bar starts hidden. HealthBarVisibility is given this group and the player's health,
        // and the fade applies to the whole row at once.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var visibility = row.AddComponent<HealthBarVisibility>();
        visibility.canvasGroup = group;
        visibility.fadeTime = 0.6f;

        Picture(row, Panel, ImageShape.RoundedRectangle).cornerRadius = 20f;
        var icon = Placed(row.transform, "Heart", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(58f, 0f), new Vector2(60f, 60f));
        HeartShape(icon.transform, 60f);
        var fill = Bar(row.transform, PlayerFill);
        // The text hangs on the track, not on the fill, so it is centred on the full bar. Being
        // created after the fill, it is drawn over it. The zero position and size are replaced by
        // the Stretch call below.
        var text = Placed(fill.transform.parent!, "Value", new Vector2(0f, 0f), new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        text.GetComponent<RectTransform>()!.Stretch();
        var label = Label(text, "100/100", 38f, TextAnchor.MiddleCenter);
        // Sits on the fill's own object, unlike the fire's HealthBar, which sits on the row. Wire
        // depends on this when it searches the children.
        var withText = fill.gameObject.AddComponent<HealthBarWithText>();
        withText.hpFill = fill;
        withText.hpText = label;
    }

    /// <summary>A bar's dark track with its fill; returns the fill.</summary>
    private static Image Bar(Transform row, Color colour)
    {
        // The icon ends at 58 + 38 = 96, so the track starts 16 units after it. It ends at 112 +
        // 420 = 532, 28 short of the panel's right edge.
        var track = Placed(row, "Track", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(420f, 44f));
        Picture(track, BarBack, ImageShape.RoundedRectangle).cornerRadius = 10f;
        var fillObject = Element(track.transform, "Fill");
        // Four units of track stay visible on each side, leaving a fill of 412 by 36. At a
        // fillAmount of 0.5, the left 206 units show.
        fillObject.GetComponent<RectTransform>()!.Stretch(4f, 4f, 4f, 4f);
        var fill = Picture(fillObject, colour, ImageShape.RoundedRectangle);
        fill.cornerRadius = 7f;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        return fill;
    }

    private static void UnlitCounter(Transform hud)
    {
        var panel = Placed(hud, UnlitCounterName, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(250f, 110f));
        Picture(panel, Panel, ImageShape.RoundedRectangle).cornerRadius = 24f;
        var icon = Placed(panel.transform, "Unlit Bonfire Icon", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(66f, -6f), new Vector2(76f, 76f));
        FlameShape(icon.transform, 64f, ColdFlame, ColdFlameCore);
        // Drawn after the flame so the logs cross in front of its base. The flame is built for 64
        // units in a 76 box, which leaves room for them.
        Logs(icon.transform, 76f);
        var count = Placed(panel.transform, "Count", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(118f, 0f), new Vector2(120f, 110f));
        panel.AddComponent<InactiveBonfiresCount>().counterText = Label(count, "0", 72f, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Anchor and pivot are both the top-right corner, so the position is the gap to the right edge
    /// and the distance from the top. The icon is drawn by the given function into a 76 unit box
    /// centred on its parent; the count starts at zero.
    /// </summary>
    private static InventoryCellView Cell(Transform hud, string name, float top, Action<Transform> icon)
    {
        var cell = Placed(hud, name, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-28f, top), new Vector2(220f, 96f));
        Picture(cell, Panel, ImageShape.RoundedRectangle).cornerRadius = 20f;
        var picture = Placed(cell.transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(58f, 0f), new Vector2(76f, 76f));
        icon(picture.transform);
        var count = Placed(cell.transform, "Count", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(104f, 0f), new Vector2(100f, 96f));
        var cellView = cell.AddComponent<InventoryCellView>();
        cellView.itemCounterText = Label(count, "0", 56f, TextAnchor.MiddleCenter);
        return cellView;
    }

    private static void TorchReturn(Transform hud)
    {
        // The pivot is the button's centre: with a half-width of 84, a position of 128 leaves 44
        // units to the right and bottom edges.
        var button = Placed(hud, TorchReturnButtonName, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-128f, -128f), new Vector2(168f, 168f));
        // Added directly instead of through Picture, which would switch off presses for the image.
        var image = button.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.color = new Color(0.93f, 0.55f, 0.16f, 0.92f);
        var click = button.AddComponent<Button>();
        click.targetGraphic = image;
        button.AddComponent<TorchReturnButton>().image = image;

        // The icon shows with the button's image: a torch and an arrow turning back.
        var icon = Placed(button.transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(18f, 4f), new Vector2(84f, 84f));
        TorchIcon(icon.transform);
        var back = Placed(button.transform, "Back", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-34f, 22f), new Vector2(62f, 40f));
        back.GetComponent<RectTransform>()!.localRotationZ = 180f;
        Picture(back, new Color(1f, 0.97f, 0.9f), ImageShape.Arrow);
        var follow = button.AddComponent<ShowWithImage>();
        follow.image = image;
        // Has to run after the torch and the arrow are built, because the list is taken once and a
        // graphic added later would be left out. The button's own image is excluded, as it is the
        // one being followed.
        follow.graphics = button.GetComponentsInChildren<Graphic>(includeInactive: true).Where(g => g != image).ToArray();
    }

    private static void BonfireArrow(Transform hud)
    {
        // Anchored to the top-left corner, so its position can be given in plain canvas
        // coordinates, with the pivot at its centre for turning in place.
        var arrow = Placed(hud, BonfireArrowName, new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(74f, 46f));
        var image = Picture(arrow, new Color(1f, 0.8f, 0.3f, 0.95f), ImageShape.Arrow);
        // Hidden at first; otherwise the arrow would sit in the canvas's corner until it is given
        // a place.
        image.enabled = false;
        var screen = arrow.AddComponent<ScreenArrow>();
        screen.arrow = arrow.GetComponent<RectTransform>();
        screen.graphic = image;
        screen.distance = 150f;
    }

    /// <summary>A teardrop flame: a circle below and a square turned 45° rising to a point, with a paler core.</summary>
    private static void FlameShape(Transform parent, float size, Color outer, Color inner)
    {
        // For a size of 76, the outer circle has a radius of 24.3 and ends 33.4 below the centre.
        // The core's circle, with its radius of 13.4 and offset of 20.5, ends at 33.9. The two
        // therefore share a base and the core's tip stays inside the flame.
        Drop(parent, "Flame", size, new Vector2(0f, size * 0.12f), outer);
        Drop(parent, "Core", size * 0.55f, new Vector2(0f, size * 0.27f), inner);
    }

    private static void Drop(Transform parent, string name, float size, Vector2 offset, Color colour)
    {
        var r = size * 0.32f;
        var body = Placed(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, new Vector2(2f * r, 2f * r));
        Picture(body, colour, ImageShape.Circle);
        // A square of side r turned by 45° has a half-diagonal of 0.7071r. Raised by that much,
        // its lower corner is at the circle's centre, its side corners lie on the circle and its
        // upper sides continue the curve without a notch. The point ends 1.414r above the centre.
        var tip = Placed(body.transform, "Tip", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -0.7071f * r), new Vector2(r, r));
        tip.GetComponent<RectTransform>()!.localRotationZ = 45f;
        Picture(tip, colour);
    }

    private static void HeartShape(Transform parent, float size)
    {
        // The diamond's side is s, so its half-diagonal is h. For a size of 60, s is 30, h is 21.2
        // and the lower point ends at 6 + 21.2 = 27.2.
        var s = size * 0.5f;
        var h = s * 0.7071f;
        var diamond = Placed(parent, "Point", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, size * 0.1f), new Vector2(s, s));
        diamond.GetComponent<RectTransform>()!.localRotationZ = 45f;
        Picture(diamond, Heart);
        foreach (var side in new[] { -1f, 1f })
        {
            // Each lobe is centred on the middle of one upper side, h/2 across and h/2 up from the
            // diamond's centre, with the side as its diameter. It therefore meets both ends of
            // that side exactly.
            var lobe = Placed(parent, "Lobe", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(side * h / 2f, (size * 0.1f) - (h / 2f)), new Vector2(s, s));
            Picture(lobe, Heart, ImageShape.Circle);
        }
    }

    private static void Logs(Transform parent, float size)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var log = Placed(parent, "Log", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, size * 0.42f), new Vector2(size * 0.9f, size * 0.16f));
            // Both logs share one centre and tilt 16° in opposite directions, which makes the
            // cross.
            log.GetComponent<RectTransform>()!.localRotationZ = side * 16f;
            Picture(log, Palette.Log, ImageShape.RoundedRectangle).cornerRadius = 5f;
        }
    }

    private static void WoodIcon(Transform parent)
    {
        var log = Placed(parent, "Log", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-6f, 0f), new Vector2(62f, 34f));
        Picture(log, Palette.Log, ImageShape.RoundedRectangle).cornerRadius = 8f;
        // The cut face is as high as the log and overlaps its right end, which reaches x = 25, so
        // the log's rounded corners are covered there.
        var end = Placed(parent, "End", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(24f, 0f), new Vector2(30f, 34f));
        Picture(end, new Color(0.83f, 0.64f, 0.4f), ImageShape.Circle);
        var ring = Placed(parent, "Ring", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(24f, 0f), new Vector2(16f, 18f));
        var rings = Picture(ring, Palette.Bark, ImageShape.Ring);
        rings.ringThickness = 3f;
    }

    private static void TorchIcon(Transform parent)
    {
        var stick = Placed(parent, "Stick", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(12f, 48f));
        Picture(stick, Palette.Handle, ImageShape.RoundedRectangle).cornerRadius = 4f;
        // The stick spans -10 to 38, so the head covers its upper end. The flame reaches down to
        // about -8 and overlaps the head, leaving no gap.
        var head = Placed(parent, "Head", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(22f, 10f));
        Picture(head, Palette.DarkBark, ImageShape.RoundedRectangle).cornerRadius = 3f;
        var flame = Placed(parent, "Flame", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -26f), new Vector2(40f, 40f));
        FlameShape(flame.transform, 40f, Flame, FlameCore);
    }

    /// <summary>
    /// Anchors to a single point, so the size is the element's real size and the position is the
    /// offset from that point to the pivot. Elements that should follow their parent's size call
    /// Stretch instead.
    /// </summary>
    private static GameObject Placed(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = Element(parent, name);
        var rect = go.GetComponent<RectTransform>()!;
        rect.SetAnchor(anchor);
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go;
    }

    private static GameObject Element(Transform parent, string name)
    {
        var go = new GameObject(name, parent) { layer = Layers.UI };
        go.AddComponent<RectTransform>();
        return go;
    }

    private static Image Picture(GameObject go, Color colour, ImageShape shape = ImageShape.Rectangle)
    {
        var image = go.AddComponent<Image>();
        image.color = colour;
        image.shape = shape;
        // Pictures do not take presses, so bars and icons leave them to whatever interactive
        // surface is there.
        image.raycastTarget = false;
        return image;
    }

    private static Text Label(GameObject go, string value, float size, TextAnchor alignment)
    {
        var text = go.AddComponent<Text>();
        text.text = value;
        text.fontSize = size;
        text.alignment = alignment;
        text.wrap = false;
        text.raycastTarget = false;
        text.color = Color.White;
        return text;
    }

    /// <summary>
    /// Returns the first match, including inactive objects. A missing name throws with that name in
    /// the message, so a renamed part is noticed when the HUD is wired rather than later in play.
    /// </summary>
    private static GameObject Find(GameObject hud, string name)
    {
        foreach (var t in hud.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            if (t.gameObject.name == name)
            {
                return t.gameObject;
            }
        }

        throw new InvalidOperationException($"The HUD has no \"{name}\".");
    }
}
