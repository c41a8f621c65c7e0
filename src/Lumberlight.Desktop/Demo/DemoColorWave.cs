using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Desktop.Demo;

/// <summary>Moves a wave of alpha across its own mesh's vertex colours every frame, as the fog does.</summary>
internal sealed class DemoColorWave : Component
{
    public Color color = new(0.6f, 0.65f, 0.8f);

    private Mesh? _mesh;

    protected override void Start() => _mesh = GetComponent<MeshFilter>()?.mesh;

    protected override void Update()
    {
        if (_mesh is null)
        {
            return;
        }

        var vertices = _mesh.vertices;
        var colors = _mesh.colors;
        var t = Time.time;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var wave = 0.5f + (0.5f * MathF.Sin((v.X * 1.3f) + (v.Z * 0.7f) + (t * 1.5f)));
            colors[i] = color.WithAlpha(0.15f + (0.6f * wave));
        }

        _mesh.MarkColorsChanged();
    }
}
