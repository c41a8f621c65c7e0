/*
 * Builds the torch-return button under the given HUD transform and hands back its TorchDestroyer.
 * The root object carries the round face, the Button and the TorchDestroyer, while four child
 * images made by Part draw the icon. The face is created first because the button needs it as its
 * target graphic, and the button must exist before the destroyer can refer to it.
 */
using System.Numerics;
using Game.Scripts.Fire;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.UI;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The torch-return button in the bottom-right corner: a round button with a torch and a back arrow on it,
/// whose click takes the last planted torch back (<see cref="TorchDestroyer"/>).
/// </summary>
internal static class TorchReturnPrefab
{
    public const string Name = "Torch Return";

    public static TorchDestroyer Build(Transform hud)
    {
        var root = new GameObject(Name, hud) { layer = Layers.UI };
        var rect = root.AddComponent<RectTransform>();

        // UI layout runs top-down: (1, 1) is the bottom-right corner.
        rect.anchorMin = rect.anchorMax = new Vector2(1f, 1f);
        // Measured from the bottom-right anchor, so negative values move the button left and up,
        // back into the HUD.
        rect.anchoredPosition = new Vector2(-150f, -170f);
        rect.sizeDelta = new Vector2(150f, 150f);
        var face = root.AddComponent<Image>();
        face.shape = ImageShape.Circle;
        face.color = new Color(0.08f, 0.07f, 0.06f, 0.7f);

        Part(root.transform, "Stake", ImageShape.RoundedRectangle, new Vector2(10f, 20f), new Vector2(16f, 66f), new Color(0.62f, 0.42f, 0.22f), 0f);
        // Y grows downwards, so -28 puts the flame above the stake at 20.
        Part(root.transform, "Flame", ImageShape.Circle, new Vector2(10f, -28f), new Vector2(34f, 42f), new Color(1f, 0.62f, 0.18f), 0f);
        Part(root.transform, "Heart", ImageShape.Circle, new Vector2(10f, -22f), new Vector2(16f, 20f), new Color(1f, 0.9f, 0.55f), 0f);
        Part(root.transform, "Back", ImageShape.Arrow, new Vector2(-30f, 32f), new Vector2(44f, 26f), new Color(0.95f, 0.93f, 0.88f), 180f);

        var button = root.AddComponent<Button>();
        button.targetGraphic = face;
        var destroyer = root.AddComponent<TorchDestroyer>();
        destroyer.button = button;
        return destroyer;
    }

    private static void Part(Transform parent, string name, ImageShape shape, Vector2 at, Vector2 size, Color color, float rotation)
    {
        var go = new GameObject(name, parent) { layer = Layers.UI };
        var rect = go.AddComponent<RectTransform>();
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        rect.localRotationZ = rotation;
        var image = go.AddComponent<Image>();
        image.shape = shape;
        image.color = color;
        // The icon only decorates: its pieces ignore the pointer, so they do not take a press
        // meant for the face beneath them.
        image.raycastTarget = false;
        if (shape == ImageShape.RoundedRectangle)
        {
            // The stake is 16 wide, so a radius of 6 stays below half its width.
            image.cornerRadius = 6f;
        }
    }
}
