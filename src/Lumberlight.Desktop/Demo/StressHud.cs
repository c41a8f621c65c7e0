/*
 * Creates a static overlay whose purpose is drawing load: the elements vary in shape, fill and
 * colour but nothing updates them later. Build lays out images and labels in two grids on a 1280
 * by 720 canvas, and Element places each one by its corner.
 */
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Lumberlight.Desktop.Demo;

/// <summary>A HUD of 20 images (bars, rings, an arrow) and 10 labels for the stress scene.</summary>
internal static class StressHud
{
    public static void Build()
    {
        var canvasObject = new GameObject("HUD");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280f, 720f);
        canvasObject.AddComponent<RectTransform>();
        for (var i = 0; i < 20; i++)
        {
            // Two rows of ten: x runs from 20 to 1118 and y is 620 or 666, so the last image ends
            // at 1228 by 702, inside the reference resolution.
            var go = Element("Image", canvasObject.transform, new Vector2(20f + ((i % 10) * 122f), 620f + ((i / 10) * 46f)), new Vector2(110f, 36f));
            var image = go.AddComponent<Image>();
            image.color = new Color(0.2f + (0.04f * i), 0.5f, 0.8f - (0.03f * i), 0.8f);
            image.shape = (i % 4) switch
            {
                0 => ImageShape.Rectangle,
                1 => ImageShape.RoundedRectangle,
                2 => ImageShape.Ring,
                _ => ImageShape.Arrow,
            };
            // Shape repeats every 4 images and fill every 3, so the pairings only recur after 12.
            // The fill amount climbs from 0.3 to 0.965 and stays below full.
            image.fillMethod = i % 3 == 0 ? FillMethod.Horizontal : i % 3 == 1 ? FillMethod.Radial360 : FillMethod.None;
            image.fillAmount = 0.3f + (0.035f * i);
        }

        for (var i = 0; i < 10; i++)
        {
            // Two rows of five, the last label ending at x = 1260.
            var go = Element("Label", canvasObject.transform, new Vector2(20f + ((i % 5) * 250f), 20f + ((i / 5) * 40f)), new Vector2(240f, 36f));
            var text = go.AddComponent<Text>();
            text.text = "Bonfires left: " + (i + 1);
            text.fontSize = 24f;
            text.color = new Color(0.95f, 0.9f, 0.75f);
        }
    }

    private static GameObject Element(string name, Transform parent, Vector2 topLeft, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Anchor and pivot are both zero, so the position is the offset between the parent's zero
        // corner and the element's own.
        rt.SetAnchor(Vector2.Zero);
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = topLeft;
        rt.sizeDelta = size;
        return go;
    }
}
