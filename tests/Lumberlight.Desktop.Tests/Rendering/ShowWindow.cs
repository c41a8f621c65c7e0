namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>A game-sized raylib window (1280×720) for tests that look at a level being played.</summary>
public sealed class ShowWindow() : TestWindow(Width, Height, "Lumberlight show")
{
    public const int Width = 1280;
    public const int Height = 720;
}
