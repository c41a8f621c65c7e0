using System.Numerics;

namespace Lumberlight.Engine.UI;

/// <summary>One pointer the UI follows: the mouse or a finger, and what it pressed.</summary>
internal struct PointerSlot
{
    public int Id;
    public IPointerTarget? Target;
    public Vector2 Position;
    public bool Over;
    public bool Seen;
}
