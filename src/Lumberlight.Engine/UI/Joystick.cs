using System.Numerics;

namespace Lumberlight.Engine.UI;

/// <summary>
/// The on-screen stick. A press (mouse or finger) on the joystick's graphics captures it; while held the knob
/// follows the pointer within <see cref="radius"/> of the background's centre, and <see cref="Direction"/> is
/// that offset divided by the radius, +x right and +y up on screen, never longer than 1. Release gives zero.
/// While no pointer holds it, the keyboard (WASD and the arrow keys) and the gamepad's left stick feed the same
/// direction (their sum, cut to length 1) and the knob shows it.
/// With <see cref="floating"/> the background jumps to where the press lands (the press area is then the
/// joystick's own rectangle, usually larger than the background) and returns to its place on release.
/// </summary>
public sealed class Joystick : Component, IPointerTarget
{
    private const int NoPointer = int.MinValue;

    /// <summary>The stick's base; its rectangle's centre is the stick's rest point. This object's rectangle when empty.</summary>
    public RectTransform? background;

    /// <summary>The knob, a child of the background anchored at its centre; moved to show the direction.</summary>
    public RectTransform? knob;

    /// <summary>Knob travel in canvas units; half the background's smaller side when 0 or less.</summary>
    public float radius;

    public bool floating;
    public bool useKeyboard = true;
    public bool useGamepad = true;

    private int _pointerId = NoPointer;
    private Vector2 _pointerDirection;
    private Vector2 _restPosition;

    /// <summary>Whether a mouse press or a finger holds the stick now.</summary>
    public bool IsCaptured => _pointerId != NoPointer;

    /// <summary>The stick's deflection: length 0..1, +x right, +y up. Zero while the component is not active.</summary>
    public Vector2 Direction
    {
        get
        {
            if (!isActiveAndEnabled)
            {
                return Vector2.Zero;
            }

            return IsCaptured ? _pointerDirection : KeyDirection();
        }
    }

    private RectTransform Base => background ?? gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    bool IPointerTarget.OnPointerDown(int pointerId, Vector2 screenPosition)
    {
        if (IsCaptured)
        {
            return false;
        }

        _pointerId = pointerId;
        if (floating)
        {
            var b = Base;
            _restPosition = b.anchoredPosition;
            b.SetScreenPosition(screenPosition);
            var centreOffset = b.GetLayout().FromScreenToCentre(screenPosition);
            b.anchoredPosition += centreOffset;
        }

        Follow(screenPosition);
        return true;
    }

    void IPointerTarget.OnPointerMove(int pointerId, Vector2 screenPosition)
    {
        if (pointerId == _pointerId)
        {
            Follow(screenPosition);
        }
    }

    void IPointerTarget.OnPointerUp(int pointerId, Vector2 screenPosition, bool over)
    {
        if (pointerId == _pointerId)
        {
            Release();
        }
    }

    /// <summary>Shows the keyboard or gamepad direction on the knob while no pointer holds the stick.</summary>
    internal void ShowKeyDirection()
    {
        if (!IsCaptured && knob is not null)
        {
            var d = KeyDirection();
            knob.anchoredPosition = new Vector2(d.X, -d.Y) * Radius();
        }
    }

    internal void Release()
    {
        if (_pointerId == NoPointer)
        {
            return;
        }

        _pointerId = NoPointer;
        _pointerDirection = Vector2.Zero;
        if (knob is not null)
        {
            knob.anchoredPosition = Vector2.Zero;
        }

        if (floating)
        {
            Base.anchoredPosition = _restPosition;
        }
    }

    private void Follow(Vector2 screenPosition)
    {
        var r = Radius();
        var offset = Base.GetLayout().FromScreenToCentre(screenPosition);
        if (r <= 0f || !float.IsFinite(offset.X) || !float.IsFinite(offset.Y))
        {
            _pointerDirection = Vector2.Zero;
            return;
        }

        var length = offset.Length();
        if (length > r)
        {
            offset *= r / length;
        }

        if (knob is not null)
        {
            knob.anchoredPosition = offset;
        }

        _pointerDirection = ClampLength(new Vector2(offset.X / r, -offset.Y / r));
    }

    private float Radius()
    {
        if (radius > 0f)
        {
            return radius;
        }

        var size = Base.GetLayout().Size;
        return MathF.Max(MathF.Min(size.X, size.Y) * 0.5f, 0f);
    }

    private Vector2 KeyDirection()
    {
        var d = Vector2.Zero;
        if (useKeyboard)
        {
            d.X = (Pressed(Key.D, Key.Right) ? 1f : 0f) - (Pressed(Key.A, Key.Left) ? 1f : 0f);
            d.Y = (Pressed(Key.W, Key.Up) ? 1f : 0f) - (Pressed(Key.S, Key.Down) ? 1f : 0f);
        }

        if (useGamepad)
        {
            d.X += Input.GetGamepadAxis(GamepadAxis.LeftX);
            d.Y += Input.GetGamepadAxis(GamepadAxis.LeftY);
        }

        return ClampLength(d);
    }

    private static bool Pressed(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b);

    private static Vector2 ClampLength(Vector2 v)
    {
        var length = v.Length();
        if (length <= 1f)
        {
            return v;
        }

        v /= length;
        while (v.LengthSquared() > 1f)
        {
            v *= 0.9999999f;
        }

        return v;
    }

    protected override void OnEnable() => gameObject.Scene?.Host.GetSystem<UiSystem>().Register(this);

    protected override void OnDisable()
    {
        Release();
        gameObject.Scene?.Host.FindSystem<UiSystem>()?.Unregister(this);
    }
}
