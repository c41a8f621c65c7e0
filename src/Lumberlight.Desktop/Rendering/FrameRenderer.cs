using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>Draws one frame of the host's scene.</summary>
internal sealed class FrameRenderer : IDisposable
{
    public void Draw(GameHost host)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(12, 16, 24, 255));
        Raylib.DrawText("Lumberlight", 20, 20, 20, Raylib_cs.Color.RayWhite);
        Raylib.DrawText("frame " + host.Clock.frameCount, 20, 50, 20, Raylib_cs.Color.Gray);
    }

    public void Dispose()
    {
    }
}
