/*
 * Drives buttons with simulated mouse and touch input and checks when onClick fires, which element
 * takes the pointer, and how state and tint change. Tests build their buttons with MakeButton on
 * the fixture's canvas, then call Press, Release, Click or Touch, which set the input and run
 * frames. Listeners record the clicks in a counter or list. The first test needs no button: it
 * checks how UiEvent itself calls its listeners.
 */
using System.Numerics;
using Lumberlight.Engine.UI;

namespace Lumberlight.Engine.Tests.UI;

public sealed class ButtonTests : UiFixture
{
    /// <summary>
    /// With the 200 by 100 size from MakeButton, a button centred here covers x 400 to 600 and y
    /// 450 to 550, so Outside lies well clear of it.
    /// </summary>
    private static readonly Vector2 Inside = new(500f, 500f);
    private static readonly Vector2 Outside = new(900f, 900f);

    private Button MakeButton(Transform parent, Vector2 centre, string name = "button")
    {
        var image = Element<Image>(parent, centre, new Vector2(200f, 100f), name);
        return image.gameObject.AddComponent<Button>();
    }

    [Fact]
    public void Listeners_run_in_order_and_changes_during_a_click_apply_from_the_next()
    {
        var calls = new List<string>();
        var click = new UiEvent();
        Action b = () => calls.Add("b");
        Action c = () => calls.Add("c");
        click.AddListener(() =>
        {
            calls.Add("a");
            // The count is 1 again after the Clear below, so the second click also removes the
            // already absent b and adds c once more. That extra c would be heard only from a third
            // click on, hence the single c in the second result.
            if (calls.Count == 1)
            {
                click.RemoveListener(b);
                click.AddListener(c);
            }
        });
        click.AddListener(b);
        // The throw must not keep d from running: the event logs the exception and goes on to the
        // next listener.
        click.AddListener(() => throw new InvalidOperationException("faulty listener"));
        click.AddListener(() => calls.Add("d"));

        using var log = new LogCapture();
        click.Invoke();
        Assert.Equal(["a", "b", "d"], calls);
        calls.Clear();
        click.Invoke();
        Assert.Equal(["a", "d", "c"], calls);
        Assert.True(log.Contains("faulty listener"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_click_is_a_press_and_a_release_over_the_button(bool releaseInside, int clicks)
    {
        var button = MakeButton(Canvas.transform, Inside);
        var count = 0;
        button.onClick.AddListener(() => count++);

        Press(Inside);
        Assert.Equal(0, count);
        Assert.Equal(ButtonState.Pressed, button.state);
        // The inner offset ends at (590, 540), still over the button, so the release need not be
        // where the press was.
        Release(releaseInside ? Inside + new Vector2(90f, 40f) : Outside);

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_press_that_starts_outside_does_not_click_on_release_inside()
    {
        var button = MakeButton(Canvas.transform, Inside);
        var count = 0;
        button.onClick.AddListener(() => count++);

        Press(Outside);
        Release(Inside);

        Assert.Equal(0, count);
    }

    [Fact]
    public void The_topmost_element_takes_the_click()
    {
        var below = MakeButton(Canvas.transform, Inside, "below");
        // Spans x 450 to 650 and comes later in the tree, so it covers the first button at x 500,
        // while x 410 belongs to the first button alone.
        var above = MakeButton(Canvas.transform, Inside + new Vector2(50f, 0f), "above");
        var hits = new List<string>();
        below.onClick.AddListener(() => hits.Add("below"));
        above.onClick.AddListener(() => hits.Add("above"));

        Click(Inside);
        Click(Inside - new Vector2(90f, 0f));
        Assert.Equal(["above", "below"], hits);

        // A canvas with a higher sort order lies over the first, and a plain image there blocks the click.
        var overlay = new GameObject("overlay").AddComponent<Canvas>();
        overlay.sortOrder = 5;
        var cover = Element<Image>(overlay.transform, Inside, new Vector2(400f, 400f), "cover");
        hits.Clear();
        Click(Inside);
        Assert.Empty(hits);

        cover.raycastTarget = false;
        Click(Inside);
        Assert.Equal(["above"], hits);
    }

    [Fact]
    public void Text_on_a_button_passes_the_press_to_it_and_clicks_work_with_time_frozen()
    {
        var button = MakeButton(Canvas.transform, Inside);
        // The position counts from the button's top-left corner, so (100, 50) is its centre and
        // the label covers the clicked point.
        var label = Element<Text>(button.transform, new Vector2(100f, 50f), new Vector2(150f, 60f), "label");
        label.text = "Play";
        var count = 0;
        button.onClick.AddListener(() => count++);
        Time.timeScale = 0f;

        Click(Inside);

        Assert.Equal(1, count);
    }

    [Fact]
    public void Buttons_that_are_not_interactable_do_not_click_and_look_disabled()
    {
        var button = MakeButton(Canvas.transform, Inside);
        var count = 0;
        button.onClick.AddListener(() => count++);
        var group = button.gameObject.AddComponent<CanvasGroup>();

        // Three ways to block a click follow in turn: the group, the button's own flag, and a
        // disabled image that leaves nothing to hit. The count is checked once, after the last.
        group.interactable = false;
        Click(Inside);
        Assert.Equal(ButtonState.Disabled, button.state);
        Assert.Equal(button.disabledColor, button.GetComponent<Image>()!.tint);

        group.interactable = true;
        button.interactable = false;
        Click(Inside);

        button.interactable = true;
        button.GetComponent<Image>()!.enabled = false;
        Click(Inside);
        Assert.Equal(0, count);
    }

    [Fact]
    public void Hover_and_press_tint_the_target_image()
    {
        var button = MakeButton(Canvas.transform, Inside);
        var image = button.GetComponent<Image>()!;
        image.color = new Color(0.5f, 1f, 1f, 1f);

        Host.Input.PointerPosition = Inside;
        Host.RunFrame(0.1f);
        Assert.Equal(ButtonState.Highlighted, button.state);
        Press(Inside);
        // The drawn colour is the image's own colour times the pressed tint, so red is 0.5 × 0.78
        // = 0.39.
        Assert.Equal(new Color(0.5f * 0.78f, 0.78f, 0.78f, 1f), DrawItemOf(image).Color);
        // The mouse button is still down here; moving off the button is enough to end the pressed
        // state.
        Host.Input.PointerPosition = Outside;
        Host.RunFrame(0.1f);
        Assert.Equal(ButtonState.Normal, button.state);
        Release(Outside);
        Assert.Equal(Color.White, image.tint);
    }

    [Fact]
    public void A_touch_clicks_like_the_mouse_and_a_deactivated_button_forgets_its_press()
    {
        var button = MakeButton(Canvas.transform, Inside);
        var count = 0;
        button.onClick.AddListener(() => count++);

        Touch(new Touch(7, Inside));
        Touch();
        Assert.Equal(1, count);

        Touch(new Touch(8, Inside));
        // The finger is not lifted before the button goes inactive, so the release after
        // reactivation would click if the press were remembered.
        button.gameObject.SetActive(false);
        Host.RunFrame(0.1f);
        button.gameObject.SetActive(true);
        Touch();
        Assert.Equal(1, count);
    }
}
