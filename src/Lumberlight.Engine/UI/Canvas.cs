using System.Numerics;
using System.Runtime.InteropServices;

namespace Lumberlight.Engine.UI;

/// <summary>
/// A screen-space overlay holding UI elements (children with a <see cref="RectTransform"/>). Its rectangle covers
/// the window: window pixels divided by <see cref="scaleFactor"/>, origin top-left, y down. Canvases draw in
/// ascending <see cref="sortOrder"/>; inside one, parents draw before children and siblings in order, so later
/// elements lie on top. A canvas under another canvas is laid out as a plain element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1920f, 1080f);
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public int sortOrder;

    [SerializeField] private float _matchWidthOrHeight = 0.5f;

    private readonly List<UiDrawItem> _drawItems = [];
    private readonly List<HitItem> _hitItems = [];

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between them logarithmically; held in 0..1.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = value > 0f ? MathF.Min(value, 1f) : 0f;
    }

    /// <summary>Window pixels per canvas unit at the current window size.</summary>
    public float scaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return 1f;
            }

            float w = Screen.width;
            float h = Screen.height;
            if (w <= 0f || h <= 0f || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            {
                return 1f;
            }

            var logWidth = MathF.Log2(w / referenceResolution.X);
            var logHeight = MathF.Log2(h / referenceResolution.Y);
            return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * _matchWidthOrHeight));
        }
    }

    /// <summary>The canvas rectangle in canvas units.</summary>
    public Vector2 size => new Vector2(MathF.Max(Screen.width, 0), MathF.Max(Screen.height, 0)) / scaleFactor;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p is not null; p = p.parent)
            {
                if (p.gameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>What this canvas drew at the last layout, in draw order (bottom first).</summary>
    public ReadOnlySpan<UiDrawItem> DrawItems => CollectionsMarshal.AsSpan(_drawItems);

    internal List<HitItem> HitItems => _hitItems;

    internal UiLayout RootLayout()
    {
        var scale = scaleFactor;
        return UiLayout.Root(new Vector2(MathF.Max(Screen.width, 0), MathF.Max(Screen.height, 0)) / scale, scale);
    }

    internal void ClearItems()
    {
        _drawItems.Clear();
        _hitItems.Clear();
    }

    /// <summary>Lays out every active element and collects what to draw and what can be hit.</summary>
    internal void Rebuild()
    {
        ClearItems();
        var root = RootLayout();
        var self = gameObject.GetComponent<RectTransform>();
        if (self is not null)
        {
            self.Layout = root;
        }

        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        ApplyGroup(gameObject, ref alpha, ref interactable, ref blocks);
        VisitChildren(transform, root, alpha, interactable, blocks);
    }

    private void VisitChildren(Transform parent, in UiLayout parentLayout, float alpha, bool interactable, bool blocks)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf || go.IsDestroyed)
            {
                continue;
            }

            var (rt, graphic, group) = Parts(go);
            if (rt is null)
            {
                continue;
            }

            var layout = UiLayout.Child(parentLayout, rt);
            rt.Layout = layout;
            var childAlpha = alpha;
            var childInteractable = interactable;
            var childBlocks = blocks;
            ApplyGroup(group, ref childAlpha, ref childInteractable, ref childBlocks);
            rt.GroupsInteractable = childInteractable;

            if (graphic is not null && graphic.enabled)
            {
                var c = graphic.color * graphic.tint;
                c = c with { a = c.a * childAlpha };
                if (c.a > 0f && layout.Size.X > 0f && layout.Size.Y > 0f)
                {
                    _drawItems.Add(new UiDrawItem(graphic, layout, c));
                }

                if (graphic.raycastTarget && childBlocks)
                {
                    _hitItems.Add(new HitItem(graphic, layout));
                }
            }

            VisitChildren(go.transform, layout, childAlpha, childInteractable, childBlocks);
        }
    }

    /// <summary>
    /// The element's layout rectangle, graphic and group, each the first live one of its kind on the object as
    /// GetComponent would find it, in one pass over the object's components.
    /// </summary>
    private static (RectTransform? Rect, Graphic? Graphic, CanvasGroup? Group) Parts(GameObject go)
    {
        RectTransform? rect = null;
        Graphic? graphic = null;
        CanvasGroup? group = null;
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case RectTransform r:
                    rect ??= r;
                    break;
                case Graphic g:
                    graphic ??= g;
                    break;
                case CanvasGroup cg:
                    group ??= cg;
                    break;
            }
        }

        return (rect, graphic, group);
    }

    private static void ApplyGroup(GameObject go, ref float alpha, ref bool interactable, ref bool blocks) =>
        ApplyGroup(go.GetComponent<CanvasGroup>(), ref alpha, ref interactable, ref blocks);

    private static void ApplyGroup(CanvasGroup? group, ref float alpha, ref bool interactable, ref bool blocks)
    {
        if (group is null || !group.enabled)
        {
            return;
        }

        alpha *= group.alpha;
        interactable &= group.interactable;
        blocks &= group.blocksRaycasts;
    }

    protected override void OnEnable() => gameObject.Scene?.Host.GetSystem<UiSystem>().Register(this);

    protected override void OnDisable() => gameObject.Scene?.Host.FindSystem<UiSystem>()?.Unregister(this);
}
