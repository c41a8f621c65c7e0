/*
 * Checks that CanvasGroup.alpha and Image.fillAmount are held between 0 and 1, and that group
 * alphas combine down the tree into the drawn colour. The range tests read the properties straight
 * back, while the nesting test runs a frame after each change so that the draw list is rebuilt
 * before it is read.
 */
using System.Numerics;
using Lumberlight.Engine.UI;

namespace Lumberlight.Engine.Tests.UI;

public sealed class GroupAndImageTests : UiFixture
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Alpha_and_fill_amount_are_held_in_range(float written, float read)
    {
        var group = new GameObject("g").AddComponent<CanvasGroup>();
        var image = new GameObject("i").AddComponent<Image>();
        group.alpha = written;
        image.fillAmount = written;
        Assert.Equal(read, group.alpha);
        Assert.Equal(read, image.fillAmount);
    }

    [Fact]
    public void Repeated_steps_past_the_ends_stay_at_the_ends()
    {
        var group = new GameObject("g").AddComponent<CanvasGroup>();
        group.alpha = 0.95f;
        for (var i = 0; i < 10; i++)
        {
            // Each step starts from the clamped value, so overshoot does not build up: 0.95
            // reaches 1 on the first step and stays there.
            group.alpha += 0.1f;
        }

        Assert.Equal(1f, group.alpha);
        for (var i = 0; i < 30; i++)
        {
            group.alpha -= 0.1f;
        }

        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Nested_groups_multiply_the_alpha_of_everything_below()
    {
        var outer = Element<CanvasGroup>(Canvas.transform, new Vector2(500f), new Vector2(100f), "outer");
        var inner = Element<CanvasGroup>(outer.transform, Vector2.Zero, new Vector2(50f), "inner");
        var image = Element<Image>(inner.transform, Vector2.Zero, new Vector2(20f), "image");
        var beside = Element<Image>(outer.transform, Vector2.Zero, new Vector2(20f), "beside");
        outer.alpha = 0.5f;
        inner.alpha = 0.4f;
        image.color = new Color(1f, 0.5f, 0.25f, 0.5f);
        Host.RunFrame(0f);

        // The image's 0.5 times the groups' 0.4 and 0.5 gives 0.1; red, green and blue are left
        // alone.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.1f), DrawItemOf(image).Color);
        Assert.Equal(0.5f, DrawItemOf(beside).Color.a);

        // A disabled group drops out of the product, leaving 0.5 × 0.5 = 0.25.
        inner.enabled = false;
        Host.RunFrame(0f);
        Assert.Equal(0.25f, DrawItemOf(image).Color.a);

        outer.alpha = 0f;
        Host.RunFrame(0f);
        // A product of zero takes the images out of the draw list altogether.
        Assert.False(IsDrawn(image));
        Assert.False(IsDrawn(beside));
    }
}
