using System.Numerics;

namespace Lumberlight.Engine.UI;

/// <summary>
/// A clickable element. A click is a press and a release of the same pointer, both over the button (it is the
/// topmost graphic under the pointer). Its target image is tinted by state (normal, highlighted, pressed,
/// disabled). Clicks are handled in the frame's input phase and work while the time scale is 0.
/// </summary>
public sealed class Button : Component, IPointerTarget
{
    /// <summary>Tinted by state; the image on the same object when left empty.</summary>
    public Image? targetGraphic;

    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public UiEvent onClick { get; } = new();

    public ButtonState state { get; private set; }

    /// <summary>Interactable itself and under groups that allow it.</summary>
    public bool IsInteractable()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        return interactable && (rt is null || rt.GroupsInteractable);
    }

    bool IPointerTarget.OnPointerDown(int pointerId, Vector2 screenPosition)
    {
        return IsInteractable();
    }

    void IPointerTarget.OnPointerMove(int pointerId, Vector2 screenPosition)
    {
    }

    void IPointerTarget.OnPointerUp(int pointerId, Vector2 screenPosition, bool over)
    {
        if (over && IsInteractable() && isActiveAndEnabled)
        {
            onClick.Invoke();
        }
    }

    /// <summary>Sets the state and tints the target image.</summary>
    internal void SetState(ButtonState value)
    {
        state = value;
        var target = targetGraphic ?? gameObject.GetComponent<Image>();
        if (target is null)
        {
            return;
        }

        target.tint = value switch
        {
            ButtonState.Highlighted => highlightedColor,
            ButtonState.Pressed => pressedColor,
            ButtonState.Disabled => disabledColor,
            _ => normalColor,
        };
    }

    protected override void OnEnable() => gameObject.Scene?.Host.GetSystem<UiSystem>().Register(this);

    protected override void OnDisable()
    {
        gameObject.Scene?.Host.FindSystem<UiSystem>()?.Unregister(this);
        SetState(ButtonState.Normal);
    }
}
