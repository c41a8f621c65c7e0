using Lumberlight.Engine.UI;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>Clicks an on-screen button the way a finger does: only while it shows and takes clicks.</summary>
internal static class Press
{
    public static bool Shows(Button? button) => button is { IsDestroyed: false } b && b.isActiveAndEnabled && b.IsInteractable();

    public static bool Click(Button? button)
    {
        if (!Shows(button))
        {
            return false;
        }

        button!.onClick.Invoke();
        return true;
    }
}
