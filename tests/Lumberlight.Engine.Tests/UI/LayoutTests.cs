/*
 * Checks how the canvas scale and each RectTransform's anchors, pivot, size and offset turn into
 * window pixels, and which graphics then reach the draw list. The geometry tests read screenRect
 * or screenPosition straight after setting properties, while the drawing tests run a frame first.
 * Several tests use a 960 by 540 window, half the reference size, so that canvas units and pixels
 * differ by a factor of 0.5. The last test covers the character set that Text feeds.
 */
using System.Numerics;
using Lumberlight.Engine.UI;

namespace Lumberlight.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.41421356f)]
    public void Scale_factor_matches_width_or_height(int width, int height, float match, float expected)
    {
        Host.ScreenWidth = width;
        Host.ScreenHeight = height;
        Canvas.matchWidthOrHeight = match;
        // The width and height ratios are blended as powers: 3840 by 1080 has ratios 2 and 1, so a
        // match of 0.5 gives √2 and not the plain average 1.5.
        Assert.Equal(expected, Canvas.scaleFactor, 4);
        // The canvas size is the window in canvas units, so size times scale gives back the
        // pixels.
        Assert.Equal(width / expected, Canvas.size.X, 2);
    }

    [Fact]
    public void A_centred_element_keeps_its_place_on_a_smaller_window()
    {
        var rt = new GameObject("panel", Canvas.transform).AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200f, 100f);
        rt.anchoredPosition = new Vector2(100f, 50f);

        // A new RectTransform has centred anchors and pivot: 960 + 100 - 200 / 2 = 960 across and
        // 540 + 50 - 100 / 2 = 540 down. UiRect holds the top-left corner and the size.
        Assert.Equal(new UiRect(960f, 540f, 200f, 100f), rt.screenRect);

        Host.ScreenWidth = 960;
        Host.ScreenHeight = 540;
        Assert.Equal(new UiRect(480f, 270f, 100f, 50f), rt.screenRect);
    }

    // Parent: the whole 1920×1080 canvas. Columns: anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, expected rect.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 300f, 80f, 20f, 10f, 20f, 10f, 300f, 80f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -10f, -10f, 1810f, 1020f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -20f, 0f, 0f, 20f, 10f, 1880f, 1060f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 120f, 0f, 0f, 0f, 960f, 1920f, 120f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 400f, 60f, 0f, 30f, 760f, 30f, 400f, 60f)]
    public void Anchors_pivot_size_and_offset_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY,
        float posX, float posY, float x, float y, float w, float h)
    {
        var rt = new GameObject("e", Canvas.transform).AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);
        rt.anchoredPosition = new Vector2(posX, posY);

        // The size is the anchor span times the parent size plus sizeDelta, and the pivot share of
        // it is taken off to reach the top-left corner. In the third row the width is 1920 - 40 =
        // 1880, centred at 960, so x is 20. In the second, x is 1920 - 10 - 100 = 1810.
        Assert.Equal(new UiRect(x, y, w, h), rt.screenRect);
    }

    [Fact]
    public void Children_are_laid_out_inside_their_parent_which_turns_and_scales_them()
    {
        Host.ScreenWidth = 960;
        Host.ScreenHeight = 540;
        var parent = new GameObject("parent", Canvas.transform).AddComponent<RectTransform>();
        parent.SetAnchor(Vector2.Zero);
        parent.pivot = Vector2.Zero;
        parent.sizeDelta = new Vector2(400f, 200f);
        parent.anchoredPosition = new Vector2(100f, 100f);
        var child = new GameObject("child", parent.transform).AddComponent<RectTransform>();
        child.SetAnchor(Vector2.One);
        child.pivot = Vector2.One;
        child.sizeDelta = new Vector2(40f, 20f);

        // In canvas units the parent's bottom-right corner is (500, 300), so the 40 by 20 child
        // starts at (460, 280); half of that is (230, 140) in pixels.
        Assert.Equal(new UiRect(230f, 140f, 20f, 10f), child.screenRect);

        // A quarter turn clockwise about the parent's top-left corner takes its bottom-right corner (400, 200) to (-200, 400).
        parent.localRotationZ = 90f;
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var corner = child.screenPosition;
        // The first 50 is the parent's corner, 100 units at window scale 0.5. The factor 0.25 is
        // that scale times the parent's own 0.5, so the corner lands at (0, 150).
        Assert.Equal(50f + (-200f * 0.25f), corner.X, 3);
        Assert.Equal(50f + (400f * 0.25f), corner.Y, 3);
        // Setting the scale after the turn must leave the angle as it was.
        Assert.Equal(90f, parent.localRotationZ, 3);
    }

    [Fact]
    public void Set_screen_position_puts_the_pivot_on_a_window_point()
    {
        Host.ScreenWidth = 960;
        Host.ScreenHeight = 540;
        var parent = new GameObject("parent", Canvas.transform).AddComponent<RectTransform>();
        parent.anchoredPosition = new Vector2(30f, -40f);
        var marker = new GameObject("marker", parent.transform).AddComponent<RectTransform>();
        marker.SetAnchor(new Vector2(0.2f, 0.7f));

        // The call has to undo the canvas scale, the parent's offset and the uneven anchor to find
        // the anchoredPosition that lands on this pixel. The values are chosen so that leaving out
        // one of these steps would show.
        marker.SetScreenPosition(new Vector2(123f, 456f));

        Assert.Equal(123f, marker.screenPosition.X, 3);
        Assert.Equal(456f, marker.screenPosition.Y, 3);
    }

    [Fact]
    public void Draw_items_come_in_tree_order_with_pixel_geometry()
    {
        Host.ScreenWidth = 960;
        Host.ScreenHeight = 540;
        var back = Element<Image>(Canvas.transform, new Vector2(400f, 300f), new Vector2(200f, 100f), "back");
        var label = Element<Text>(back.transform, new Vector2(0f, 0f), new Vector2(50f, 20f), "label");
        label.fontSize = 40f;
        label.text = "Hi";
        var front = Element<Image>(Canvas.transform, new Vector2(10f, 10f), new Vector2(10f, 10f), "front");
        front.transform.localRotation = Rotations.Euler(0f, 0f, 30f);
        Host.RunFrame(0f);

        // The frame above fills this list. A parent comes before its children, and a later sibling
        // after the whole earlier branch, so the later items lie on top.
        var items = Host.GetSystem<UiSystem>().DrawItems;
        Assert.Equal(3, items.Length);
        Assert.Same(back, items[0].Graphic);
        Assert.Same(label, items[1].Text);
        Assert.Same(front, items[2].Image);
        // Position is the pivot, here the centre, in pixels, while Bounds starts at the top-left
        // corner: 200 - 100 / 2 = 150 and 150 - 50 / 2 = 125.
        Assert.Equal(new Vector2(200f, 150f), items[0].Position);
        Assert.Equal(new Vector2(100f, 50f), items[0].Size);
        Assert.Equal(new UiRect(150f, 125f, 100f, 50f), items[0].Bounds);
        // The font size is scaled with the canvas too, from 40 to 20.
        Assert.Equal(20f, items[1].FontSize, 4);
        Assert.Equal(30f, items[2].Rotation, 3);
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_clear_colours_are_not_drawn()
    {
        var hidden = Element<Image>(Canvas.transform, new Vector2(100f), new Vector2(10f));
        var child = Element<Image>(hidden.transform, Vector2.Zero, new Vector2(10f));
        var off = Element<Image>(Canvas.transform, new Vector2(100f), new Vector2(10f));
        var clear = Element<Image>(Canvas.transform, new Vector2(100f), new Vector2(10f));
        var shown = Element<Image>(Canvas.transform, new Vector2(100f), new Vector2(10f));
        hidden.gameObject.SetActive(false);
        off.enabled = false;
        clear.color = Color.Clear;
        Host.RunFrame(0f);

        Assert.False(IsDrawn(hidden));
        // The child is itself active and enabled; its inactive parent alone keeps it from being
        // drawn.
        Assert.False(IsDrawn(child));
        Assert.False(IsDrawn(off));
        Assert.False(IsDrawn(clear));
        Assert.True(IsDrawn(shown));
    }

    [Fact]
    public void Font_characters_hold_every_text_assigned()
    {
        var label = Element<Text>(Canvas.transform, Vector2.Zero, new Vector2(10f));
        // Read before the assignment, so that the later comparison shows growth caused by this
        // text.
        var before = FontCharacters.Version;
        label.text = "Дрова 木 🔥";

        Assert.True(FontCharacters.Contains('Д'));
        Assert.True(FontCharacters.Contains('木'));
        // The emoji takes two chars in the string but is held as one code point, so surrogate
        // pairs must be joined before they are stored.
        Assert.True(FontCharacters.Contains(0x1F525));
        // This letter is not in the text, so it has to be in the set from elsewhere.
        Assert.True(FontCharacters.Contains('A'));
        Assert.True(FontCharacters.Version > before);
        var all = new List<int>();
        FontCharacters.CopyTo(all);
        Assert.Contains(0x1F525, all);
    }
}
