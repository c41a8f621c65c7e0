/*
 * Components register themselves here and are kept in lists, and input and drawing both work from
 * the layouts that Rebuild stores in the canvases. ProcessInput runs the input phase in a fixed
 * order: rebuild, mouse, touches, joysticks, then button states. Each pointer has a slot that
 * remembers the target which accepted its press; later moves and the release go to that target
 * even when the pointer has left it. FindTarget, built on Raycast, decides what a press lands on
 * and whether a held pointer is still over its target. Unregistering a button or joystick also
 * clears it from the slots.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Lumberlight.Engine.UI;

/// <summary>
/// Lays out the canvases, hit-tests the mouse and the fingers in the frame's input phase (before Update, so
/// clicks work while the time scale is 0) and lays out again before drawing. The renderer draws
/// <see cref="DrawItems"/> in order after the scene. The topmost graphic under a pointer takes the press; the
/// button or joystick on it or on its nearest ancestor handles it. The shell feeds one physical press either as
/// the mouse or as a touch, not both.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    /// <summary>Pointer id of the mouse; fingers use their touch ids.</summary>
    public const int MousePointerId = -1;

    /// <summary>
    /// Register appends, so this is in draw order only once SortCanvases has run; Raycast relies on
    /// that order.
    /// </summary>
    private readonly List<Canvas> _canvases = [];
    private readonly List<Button> _buttons = [];
    private readonly List<Joystick> _joysticks = [];
    /// <summary>
    /// One slot for each finger that is down, including fingers that pressed nothing.
    /// </summary>
    private readonly List<PointerSlot> _touches = [];
    /// <summary>
    /// DrawItems is a span over this list's storage, so a span must not be kept across a Rebuild,
    /// which clears and refills the list.
    /// </summary>
    private readonly List<UiDrawItem> _drawItems = [];
    private PointerSlot _mouse = new() { Id = MousePointerId };
    /// <summary>
    /// Follows the mouse only, so fingers never highlight a button.
    /// </summary>
    private IPointerTarget? _hovered;

    public override int Order => -100;

    /// <summary>Enabled canvases, in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Everything to draw this frame across all canvases, bottom first (filled before drawing).</summary>
    public ReadOnlySpan<UiDrawItem> DrawItems => CollectionsMarshal.AsSpan(_drawItems);

    /// <summary>The topmost graphic under a window point that catches the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // Both loops run backwards because later canvases and later items are drawn on top, so the
        // first match is the topmost.
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var hits = _canvases[c].HitItems;
            for (var i = hits.Count - 1; i >= 0; i--)
            {
                var hit = hits[i];
                // Hit items date from the last rebuild, so a graphic disabled since then must be
                // skipped here.
                if (hit.Graphic.isActiveAndEnabled && hit.Layout.Contains(screenPoint))
                {
                    return hit.Graphic;
                }
            }
        }

        return null;
    }

    /// <summary>Lays out every canvas now (the system does this itself each frame).</summary>
    public void Rebuild()
    {
        SortCanvases();
        _drawItems.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.isRootCanvas)
            {
                // Raycast reads the hit items of nested canvases too, so they are emptied here,
                // not merely skipped.
                canvas.ClearItems();
                continue;
            }

            canvas.Rebuild();
            _drawItems.AddRange(canvas.DrawItems);
        }
    }

    internal void Register(Canvas canvas)
    {
        // A duplicate entry would add the canvas's items to the draw list twice, and Unregister
        // would remove just one of them.
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Button button)
    {
        if (!_buttons.Contains(button))
        {
            _buttons.Add(button);
        }
    }

    internal void Unregister(Button button)
    {
        _buttons.Remove(button);
        Forget(button);
    }

    internal void Register(Joystick joystick)
    {
        if (!_joysticks.Contains(joystick))
        {
            _joysticks.Add(joystick);
        }
    }

    internal void Unregister(Joystick joystick)
    {
        _joysticks.Remove(joystick);
        // Joystick.OnDisable has already reset the stick by now; this drops the pointer's side of
        // the capture.
        Forget(joystick);
    }

    protected internal override void ProcessInput()
    {
        // With no canvas left, a mouse capture or a tracked finger still needs the full pass so
        // that its release is handled.
        if (_canvases.Count == 0 && _touches.Count == 0 && _mouse.Target is null)
        {
            UpdateJoysticks();
            return;
        }

        Rebuild();
        var input = Host.Input;
        HandleMouse(input);
        HandleTouches(input);
        // Runs after the pointers, because a joystick shows the key direction only while no
        // pointer holds it.
        UpdateJoysticks();
        UpdateButtons(input.PointerPosition);
    }

    protected internal override void BeforeRender() => Rebuild();

    protected internal override void Shutdown()
    {
        _canvases.Clear();
        _buttons.Clear();
        _joysticks.Clear();
        _touches.Clear();
        _drawItems.Clear();
    }

    private void HandleMouse(InputState input)
    {
        var position = input.PointerPosition;
        if (input.GetMouseButtonDown(0))
        {
            Press(ref _mouse, position);
        }
        else if (input.GetMouseButton(0))
        {
            Move(ref _mouse, position);
        }
        else if (_mouse.Target is not null)
        {
            Lift(ref _mouse, position);
        }

        // Looked up after the press or release, whose handlers may have changed what is enabled.
        _hovered = FindTarget(position);
    }

    private void HandleTouches(InputState input)
    {
        // This span is used only before slots are added, since adding can move the list's storage.
        var slots = CollectionsMarshal.AsSpan(_touches);
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].Seen = false;
        }

        var touches = input.Touches;
        for (var t = 0; t < touches.Count; t++)
        {
            var touch = touches[t];
            var index = IndexOfTouch(touch.Id);
            if (index >= 0)
            {
                var slot = _touches[index];
                slot.Seen = true;
                Move(ref slot, touch.Position);
                // PointerSlot is a struct, so the changes were made to a copy and must be stored
                // back.
                _touches[index] = slot;
            }
            else
            {
                var slot = new PointerSlot { Id = touch.Id, Seen = true };
                Press(ref slot, touch.Position);
                // Kept even when nothing took the press: a finger that lands on empty space and
                // slides onto a button is then a known touch, not a new press.
                _touches.Add(slot);
            }
        }

        // Fingers missing from this frame's touches have lifted, so they are released at their
        // last known position. Going backwards keeps RemoveAt from skipping a slot.
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var slot = _touches[i];
            if (!slot.Seen)
            {
                Lift(ref slot, slot.Position);
                _touches.RemoveAt(i);
            }
        }
    }

    private int IndexOfTouch(int id)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private void Press(ref PointerSlot slot, Vector2 position)
    {
        slot.Position = position;
        slot.Target = null;
        slot.Over = false;
        var target = FindTarget(position);
        // A target may refuse, as a joystick already held by another pointer does; this pointer
        // then stays without a target until its next press.
        if (target is not null && target.OnPointerDown(slot.Id, position))
        {
            slot.Target = target;
            slot.Over = true;
        }
    }

    private void Move(ref PointerSlot slot, Vector2 position)
    {
        slot.Position = position;
        if (slot.Target is null)
        {
            return;
        }

        slot.Target.OnPointerMove(slot.Id, position);
        // Compares with the topmost target, so a held button covered by another graphic counts as
        // left, and sliding back onto it counts as over again.
        slot.Over = FindTarget(position) == slot.Target;
    }

    private void Lift(ref PointerSlot slot, Vector2 position)
    {
        var target = slot.Target;
        // Cleared before the callback, so the slot passed in no longer holds the target if the
        // handler disables it.
        slot.Target = null;
        slot.Over = false;
        if (target is not null)
        {
            target.OnPointerUp(slot.Id, position, FindTarget(position) == target);
        }
    }

    /// <summary>The button or joystick on the topmost graphic under the point, or on its nearest ancestor.</summary>
    private IPointerTarget? FindTarget(Vector2 position)
    {
        var graphic = Raycast(position);
        // Only the topmost graphic's ancestors are searched. If none has an enabled target the
        // result is null, so a plain panel blocks the buttons it covers.
        for (var t = graphic?.transform; t is not null; t = t.parent)
        {
            var target = t.gameObject.GetComponent<IPointerTarget>();
            if (target is Component { isActiveAndEnabled: true })
            {
                return target;
            }
        }

        return null;
    }

    /// <summary>
    /// Sends no OnPointerUp. Touch slots stay in the list without a target, so a finger still down
    /// does not press again.
    /// </summary>
    private void Forget(IPointerTarget target)
    {
        if (_mouse.Target == target)
        {
            _mouse.Target = null;
            _mouse.Over = false;
        }

        var slots = CollectionsMarshal.AsSpan(_touches);
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Target == target)
            {
                slots[i].Target = null;
                slots[i].Over = false;
            }
        }

        if (_hovered == target)
        {
            _hovered = null;
        }
    }

    private void UpdateJoysticks()
    {
        foreach (var joystick in _joysticks)
        {
            joystick.ShowKeyDirection();
        }
    }

    private void UpdateButtons(Vector2 mousePosition)
    {
        foreach (var button in _buttons)
        {
            // The first match wins. If the mouse presses button A and is dragged onto B, A is no
            // longer over and B is hovered while A holds the mouse, so both are Normal.
            ButtonState state;
            if (!button.IsInteractable())
            {
                state = ButtonState.Disabled;
            }
            else if (IsPressedOver(button))
            {
                state = ButtonState.Pressed;
            }
            else if (_hovered == button && (_mouse.Target is null || _mouse.Target == button))
            {
                state = ButtonState.Highlighted;
            }
            else
            {
                state = ButtonState.Normal;
            }

            button.SetState(state);
        }
    }

    private bool IsPressedOver(Button button)
    {
        if (_mouse.Target == button && _mouse.Over)
        {
            return true;
        }

        foreach (var slot in _touches)
        {
            if (slot.Target == button && slot.Over)
            {
                return true;
            }
        }

        return false;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable and allocation-free for the handful of canvases.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            // The strict comparison leaves equal orders in place: sort orders 2, 0, 1 become 0, 2,
            // 1 and then 0, 1, 2.
            while (j >= 0 && _canvases[j].sortOrder > c.sortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }
}
