/*
 * Checks the direction a Joystick reports from mouse, touch, keys and gamepad, and the knob
 * position that goes with it. The constructor builds a fixed stick on the fixture's canvas for
 * each test, and the last test adds a floating one. Pointer tests first press inside the base to
 * capture the stick, then press again elsewhere, which acts as a drag because the mouse button
 * stays down. Directions have y up and a length of at most 1, while positions on screen have y
 * down.
 */
using System.Numerics;
using Lumberlight.Engine.UI;

namespace Lumberlight.Engine.Tests.UI;

public sealed class JoystickTests : UiFixture
{
    /// <summary>
    /// The 200-unit base around this point covers x 200 to 400 and y 700 to 900.
    /// </summary>
    private static readonly Vector2 Centre = new(300f, 800f);
    private readonly Joystick _stick;
    private readonly RectTransform _knob;

    /// <summary>
    /// The base class constructor has already run, so Canvas exists here. The knob keeps its
    /// default centred anchors, which makes its anchoredPosition the offset from the middle of the
    /// base.
    /// </summary>
    public JoystickTests()
    {
        // A 200-unit base (radius 100) with its knob; the window is the reference size, so units are pixels.
        var background = Element<Image>(Canvas.transform, Centre, new Vector2(200f, 200f), "stick");
        _stick = background.gameObject.AddComponent<Joystick>();
        var knob = new GameObject("knob", background.transform).AddComponent<Image>();
        _knob = knob.rectTransform;
        _knob.sizeDelta = new Vector2(80f, 80f);
        _stick.knob = _knob;
    }

    [Theory]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -50f, 0f, 0.5f)]
    [InlineData(0f, 99f, 0f, -0.99f)]
    [InlineData(70f, 70f, 0.7f, -0.7f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(-300f, -400f, -0.6f, 0.8f)]
    public void Direction_is_the_offset_over_the_radius_with_y_up(float dx, float dy, float x, float y)
    {
        // This press takes hold of the stick inside its base; the next may then go far outside it,
        // as with (300, 0). The offset is measured from the centre and not from this point, so 50
        // gives 0.5 and not 0.49.
        Press(Centre + new Vector2(1f, 1f));
        Press(Centre + new Vector2(dx, dy));

        var d = _stick.Direction;
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
        // Offsets beyond the radius keep their angle and are cut to length 1: (-300, -400) has
        // length 500 and gives (-0.6, 0.8) once y is flipped.
        Assert.True(d.Length() <= 1f);
        Assert.True(_knob.anchoredPosition.Length() <= 100.001f);
        Assert.Equal(d.X * 100f, _knob.anchoredPosition.X, 3);
        Assert.Equal(-d.Y * 100f, _knob.anchoredPosition.Y, 3);
    }

    [Fact]
    public void The_knob_follows_a_drag_within_the_radius_and_release_gives_zero()
    {
        Press(Centre);
        Assert.True(_stick.IsCaptured);
        for (var i = 0; i <= 20; i++)
        {
            // The offset passes the radius at i = 4, where (120, -40) is about 126 long, and from
            // there on the knob has to stay on the rim.
            Press(Centre + new Vector2(i * 30f, -i * 10f));
            Assert.True(_stick.Direction.Length() <= 1f);
            Assert.True(_knob.anchoredPosition.Length() <= 100.001f);
        }

        var knobScreen = _knob.screenPosition;
        Assert.Equal(100f, Vector2.Distance(knobScreen, Centre), 2);

        Release(Centre + new Vector2(600f, -200f));
        Assert.False(_stick.IsCaptured);
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.Equal(Vector2.Zero, _knob.anchoredPosition);
    }

    [Fact]
    public void A_press_outside_the_area_is_not_captured()
    {
        // This is 50 units past the right edge of the base.
        Press(Centre + new Vector2(150f, 0f));
        Assert.False(_stick.IsCaptured);
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Fact]
    public void One_finger_holds_the_stick_and_a_second_cannot_take_it()
    {
        Touch(new Touch(1, Centre + new Vector2(50f, 0f)));
        Touch(new Touch(1, Centre + new Vector2(50f, 0f)), new Touch(2, Centre + new Vector2(-50f, 0f)));
        Assert.Equal(0.5f, _stick.Direction.X, 4);

        // Finger 1 is gone while finger 2 stays down. The stick lets go and does not pass to the
        // remaining finger, since its capture is tied to the touch id.
        Touch(new Touch(2, Centre + new Vector2(-50f, 0f)));
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsCaptured);
    }

    [Theory]
    [InlineData("W", 0f, 1f)]
    [InlineData("D", 1f, 0f)]
    [InlineData("Up,Right", 0.70710677f, 0.70710677f)]
    [InlineData("W,D", 0.70710677f, 0.70710677f)]
    [InlineData("Left,S", -0.70710677f, -0.70710677f)]
    [InlineData("A,D", 0f, 0f)]
    [InlineData("W,S,A", -1f, 0f)]
    public void Keys_feed_the_direction_with_diagonals_cut_to_length_one(string keys, float x, float y)
    {
        foreach (var key in keys.Split(','))
        {
            Host.Input.SetKey(Enum.Parse<Key>(key), true);
        }

        // Opposite keys cancel before the length is cut, so W, S and A together leave (-1, 0),
        // while W and D give (1, 1) scaled down to 0.7071 each. The direction is correct before a
        // frame runs; the knob is checked after one.
        Assert.Equal(x, _stick.Direction.X, 5);
        Assert.Equal(y, _stick.Direction.Y, 5);
        Assert.True(_stick.Direction.Length() <= 1f);
        Host.RunFrame(0.1f);
        Assert.Equal(x * 100f, _knob.anchoredPosition.X, 3);
        Assert.Equal(-y * 100f, _knob.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(0.3f, 0.4f, 0.3f, 0.4f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(0f, -1f, 0f, -1f)]
    public void The_gamepad_stick_feeds_the_same_direction(float axisX, float axisY, float x, float y)
    {
        Host.Input.SetGamepadAxis(GamepadAxis.LeftX, axisX);
        Host.Input.SetGamepadAxis(GamepadAxis.LeftY, axisY);
        // Lengths up to 1 pass through unchanged, as (0.3, 0.4) shows, and the axis already has y
        // up, so no sign is flipped.
        Assert.Equal(x, _stick.Direction.X, 5);
        Assert.Equal(y, _stick.Direction.Y, 5);
        Assert.True(_stick.Direction.Length() <= 1f);
    }

    [Fact]
    public void A_held_pointer_wins_over_keys_and_a_disabled_stick_reads_zero()
    {
        Host.Input.SetKey(Key.W, true);
        Press(Centre + new Vector2(50f, 0f));
        // The pointer replaces the keys and is not added to them: W alone would give (0, 1).
        Assert.Equal(new Vector2(0.5f, 0f), _stick.Direction);

        _stick.enabled = false;
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsCaptured);

        _stick.enabled = true;
        // Disabling dropped the capture, so the key counts again although the mouse button was not
        // released.
        Assert.Equal(new Vector2(0f, 1f), _stick.Direction);
    }

    [Fact]
    public void A_floating_stick_starts_where_the_press_lands_and_returns_on_release()
    {
        var area = Element<Image>(Canvas.transform, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "area");
        // A clear image is not drawn but still takes presses, so the whole window can start the
        // stick.
        area.color = Color.Clear;
        var floating = area.gameObject.AddComponent<Joystick>();
        var background = new GameObject("base", area.transform).AddComponent<RectTransform>();
        background.sizeDelta = new Vector2(200f, 200f);
        floating.background = background;
        floating.floating = true;
        var rest = background.screenPosition;

        var landing = new Vector2(1500f, 300f);
        Press(landing);
        Assert.Equal(landing.X, background.screenPosition.X, 3);
        Assert.Equal(landing.Y, background.screenPosition.Y, 3);
        // The base has moved its pivot under the press, so the offset starts at zero.
        Assert.Equal(Vector2.Zero, floating.Direction);

        Press(landing + new Vector2(-50f, 0f));
        // The radius comes from the 200-unit background and not from the much larger area: -50 /
        // 100 = -0.5.
        Assert.Equal(-0.5f, floating.Direction.X, 4);

        Release(landing);
        Assert.Equal(rest, background.screenPosition);
        Assert.Equal(Vector2.Zero, floating.Direction);
    }
}
