namespace Lumberlight.Desktop.Rendering;

/// <summary>The parts of a drawn frame, as the developer profile names and times them (Overlay: a later camera's blended meshes, the fog).</summary>
internal enum RenderPass
{
    Clear,
    Opaque,
    Blended,
    Overlay,
    Particles,
    Trails,
    Ui,
}
