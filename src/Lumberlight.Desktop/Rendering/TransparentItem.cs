using System.Numerics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// One alpha-blended mesh of one camera, or a whole grid atlas (then <see cref="Atlas"/> is set), with its
/// distance along the camera's view for sorting.
/// </summary>
internal readonly record struct TransparentItem(Mesh? Mesh, Material Material, Matrix4x4 Model, float Depth, GridAtlas? Atlas = null);
