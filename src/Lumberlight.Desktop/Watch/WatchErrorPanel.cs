/*
 * Builds a hidden UI canvas once, then only rewrites, resizes and toggles it. LevelWatch passes
 * error lines to Show when reading the level file fails and calls Hide when it succeeds. The root
 * object's active flag decides visibility, and Shown checks it before returning the text.
 */
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.UI;

namespace Lumberlight.Desktop.Watch;

/// <summary>
/// The level designer's error board: a dark panel across the top of the screen listing what is wrong with
/// the watched level file, above the game and its HUD. Hidden while the file is good.
/// </summary>
internal sealed class WatchErrorPanel
{
    public const string Heading = "The level file has errors; the last good version is still playing:";
    private const int MaxLines = 12;

    private const float LineHeight = 34f;

    private readonly GameObject _root;
    private readonly RectTransform _panel;
    private readonly Text _text;

    public WatchErrorPanel()
    {
        _root = new GameObject("Level File Errors") { layer = Layers.UI };
        var canvas = _root.AddComponent<Canvas>();
        canvas.sortOrder = 1000;

        var panel = new GameObject("Panel", _root.transform) { layer = Layers.UI };
        var rect = _panel = panel.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        // With anchors at both side edges, -40 makes the panel 40 units narrower than its parent,
        // and the centred pivot leaves 20 on each side. Show sets the real height before
        // activating the panel.
        rect.sizeDelta = new Vector2(-40f, 420f);
        rect.anchoredPosition = new Vector2(0f, 20f);
        var background = panel.AddComponent<Image>();
        background.raycastTarget = false;
        background.color = new Color(0.08f, 0.02f, 0.02f, 0.88f);

        var label = new GameObject("Errors", panel.transform) { layer = Layers.UI };
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.Stretch(24f, 18f, 24f, 18f);
        _text = label.AddComponent<Text>();
        _text.raycastTarget = false;
        _text.fontSize = 26f;
        _text.color = new Color(1f, 0.82f, 0.78f, 1f);
        _root.SetActive(false);
    }

    /// <summary>What the panel shows now; empty while hidden.</summary>
    public string Shown => _root.activeSelf ? _text.text : "";

    public void Show(IReadOnlyList<string> errors)
    {
        // Copied into a new list, so the closing line is not added to the caller's: 15 errors give
        // 12 lines and "... and 3 more".
        var lines = errors.Take(MaxLines).ToList();
        if (errors.Count > MaxLines)
        {
            lines.Add($"... and {errors.Count - MaxLines} more (see the log)");
        }

        _text.text = Heading + "\n" + string.Join("\n", lines);
        // One row per line plus one for the heading: a single error gives 40 + 2 * 34 = 108, a cut
        // list 40 + 14 * 34 = 516.
        _panel.sizeDelta = new Vector2(-40f, 40f + ((lines.Count + 1) * LineHeight));
        _root.SetActive(true);
    }

    public void Hide()
    {
        _text.text = "";
        _root.SetActive(false);
    }
}
