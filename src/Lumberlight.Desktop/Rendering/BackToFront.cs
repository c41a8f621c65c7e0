/*
 * Sorts transparent items by descending Depth: the swapped operands put 5 before 2.
 */
namespace Lumberlight.Desktop.Rendering;

/// <summary>Farthest first.</summary>
internal sealed class BackToFront : IComparer<TransparentItem>
{
    public static readonly BackToFront Instance = new();

    public int Compare(TransparentItem x, TransparentItem y) => y.Depth.CompareTo(x.Depth);
}
