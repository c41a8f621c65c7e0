using System.Numerics;

namespace Vetrik.FoW;

/// <summary>Something that can stand in fog or in light.</summary>
public interface IHider
{
    /// <summary>World position.</summary>
    Vector3 Position { get; }
}
