/*
 * Builds a fixed screen overlay out of a canvas and nested UI objects, and runs once when the demo
 * scene is set up. Build makes the canvas first because the other elements hang below it, and
 * Element gives each object its rectangle before a graphic is added. Afterwards the only code here
 * that still runs is the button's click listener, which updates the caption and plays a sound.
 */
using System.Numerics;
using Lumberlight.Content.Sounds;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;
using Lumberlight.Engine.UI;

namespace Lumberlight.Desktop.Demo;

/// <summary>The demo's screen overlay: a title label, a button that counts its clicks, a radial fill and a joystick.</summary>
internal static class DemoHud
{
    /// <summary>
    /// Call it once per scene, as each call creates another canvas with its own click counter.
    /// </summary>
    public static void Build()
    {
        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280f, 720f);
        canvasObject.AddComponent<RectTransform>();

        // Anchor and pivot name the same point here and in the other elements placed on the
        // canvas, so the position reads as a margin from that edge or corner: 24 units in from the
        // y = 0 edge for the title, 32 from both edges for the button.
        var title = Element("Title", canvasObject.transform, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(700f, 60f), new Vector2(0.5f, 0f));
        var label = title.AddComponent<Text>();
        label.text = "Lumberlight — engine demo";
        label.fontSize = 40f;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(0.95f, 0.9f, 0.75f);
        label.raycastTarget = false;

        var buttonObject = Element("Button", canvasObject.transform, new Vector2(1f, 1f), new Vector2(-32f, -32f), new Vector2(220f, 64f), new Vector2(1f, 1f));
        var background = buttonObject.AddComponent<Image>();
        background.shape = ImageShape.RoundedRectangle;
        background.cornerRadius = 14f;
        background.color = new Color(0.85f, 0.55f, 0.2f);
        var button = buttonObject.AddComponent<Button>();
        // Element gets zero anchor, offset and size because Stretch then fits the rectangle to the
        // parent; the ring's fill is made the same way.
        var caption = Element("Caption", buttonObject.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        caption.GetComponent<RectTransform>()!.Stretch();
        var captionText = caption.AddComponent<Text>();
        captionText.text = "Clicks: 0";
        captionText.fontSize = 28f;
        captionText.alignment = TextAnchor.MiddleCenter;
        captionText.color = new Color(0.1f, 0.07f, 0.05f);
        // The caption covers the whole button, so it must not be a raycast target or it would take
        // the pointer in the button's place.
        captionText.raycastTarget = false;
        // The listener captures this local, so the count lives as long as the listener does.
        var clicks = 0;
        button.onClick.AddListener(() =>
        {
            captionText.text = "Clicks: " + ++clicks;
            var click = AudioSystem.CreateInstance(SoundEvents.Button);
            // The pitch cycles through five steps from 0.9 to 1.1: the first click gives 0.95, the
            // fourth 1.1, and the fifth drops to 0.9.
            click.SetPitch(0.9f + (0.05f * (clicks % 5)));
            click.Start();
            click.Release();
        });

        var ringObject = Element("Health", canvasObject.transform, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(90f, 90f), new Vector2(1f, 0f));
        var track = ringObject.AddComponent<Image>();
        track.shape = ImageShape.Ring;
        track.ringThickness = 12f;
        track.color = new Color(1f, 1f, 1f, 0.2f);
        track.raycastTarget = false;
        var fillObject = Element("Fill", ringObject.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        fillObject.GetComponent<RectTransform>()!.Stretch();
        var fill = fillObject.AddComponent<Image>();
        fill.shape = ImageShape.Ring;
        fill.ringThickness = 12f;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = FillOrigin.Top;
        fill.fillAmount = 0.7f;
        fill.color = new Color(0.9f, 0.3f, 0.25f);
        fill.raycastTarget = false;

        var stick = Element("Joystick", canvasObject.transform, new Vector2(0f, 1f), new Vector2(60f, -60f), new Vector2(180f, 180f), new Vector2(0f, 1f));
        var stickImage = stick.AddComponent<Image>();
        stickImage.shape = ImageShape.Circle;
        stickImage.color = new Color(1f, 1f, 1f, 0.15f);
        var knob = Element("Knob", stick.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 80f), new Vector2(0.5f));
        var knobImage = knob.AddComponent<Image>();
        knobImage.shape = ImageShape.Circle;
        knobImage.color = new Color(1f, 1f, 1f, 0.45f);
        knobImage.raycastTarget = false;
        // The stick's own rectangle is the background and the knob is its child, so both must
        // exist before they are handed over here.
        var joystick = stick.AddComponent<Joystick>();
        joystick.background = stick.GetComponent<RectTransform>();
        joystick.knob = knob.GetComponent<RectTransform>();
    }

    private static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        rt.pivot = pivot;
        return go;
    }
}
