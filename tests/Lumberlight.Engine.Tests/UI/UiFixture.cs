/*
 * Gives each UI test class a running host, a canvas and helpers that turn pointer actions into
 * frames. The input helpers set the state in Host.Input and then run a frame so that the UI reacts
 * to it. The draw helpers only read the list left by the last frame, so a frame must run after a
 * change and before they are used.
 */
using System.Numerics;
using Lumberlight.Engine.UI;

namespace Lumberlight.Engine.Tests.UI;

/// <summary>A host with a 1920×1080 window and one canvas at reference 1920×1080, plus helpers to click and touch.</summary>
public class UiFixture : IDisposable
{
    protected readonly GameHost Host = new(new GameHostOptions { ScreenWidth = 1920, ScreenHeight = 1080 });

    protected UiFixture()
    {
        // Field initialisers run before this body, so Host already exists when the canvas object
        // is created.
        Canvas = new GameObject("canvas").AddComponent<Canvas>();
    }

    protected Canvas Canvas { get; }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>An element with anchors and pivot at the centre, placed by its centre in canvas units from the top-left.</summary>
    protected static T Element<T>(Transform parent, Vector2 centre, Vector2 size, string name = "element")
        where T : Component, new()
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // The anchor is the parent's top-left corner, for nested elements too, so a centre of zero
        // puts the element's middle on that corner. The pivot keeps its centred default.
        rt.SetAnchor(Vector2.Zero);
        rt.sizeDelta = size;
        rt.anchoredPosition = centre;
        return go.AddComponent<T>();
    }

    protected void Press(Vector2 at)
    {
        Host.Input.PointerPosition = at;
        // The button stays down until Release, so a second Press at another point acts as a drag.
        Host.Input.SetMouseButton(0, true);
        Host.RunFrame(1f / 60f);
    }

    protected void Release(Vector2 at)
    {
        Host.Input.PointerPosition = at;
        Host.Input.SetMouseButton(0, false);
        Host.RunFrame(1f / 60f);
    }

    protected void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    protected void Touch(params Touch[] touches)
    {
        // The list replaces the earlier one: an id left out is a lifted finger, and a call without
        // arguments lifts them all.
        Host.Input.SetTouches(touches);
        Host.RunFrame(1f / 60f);
    }

    protected UiDrawItem DrawItemOf(Graphic graphic)
    {
        foreach (var item in Host.GetSystem<UiSystem>().DrawItems)
        {
            if (item.Graphic == graphic)
            {
                return item;
            }
        }

        // Throwing with the graphic's name makes a missing item fail the test clearly; use IsDrawn
        // where absence is an expected result.
        throw new Xunit.Sdk.XunitException(graphic.name + " was not drawn");
    }

    protected bool IsDrawn(Graphic graphic)
    {
        foreach (var item in Host.GetSystem<UiSystem>().DrawItems)
        {
            if (item.Graphic == graphic)
            {
                return true;
            }
        }

        return false;
    }
}
