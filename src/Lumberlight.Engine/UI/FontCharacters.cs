using System.Text;

namespace Lumberlight.Engine.UI;

/// <summary>
/// Every character a text label has shown (printable ASCII always included), so the renderer can build its font
/// with all of them. Content may add the whole translation table up front with <see cref="Include"/>;
/// <see cref="Version"/> grows whenever a new character arrives.
/// </summary>
public static class FontCharacters
{
    private static readonly HashSet<int> CodePoints = CreateDefault();
    private static readonly Lock Gate = new();

    public static int Version { get; private set; }

    public static int Count
    {
        get
        {
            lock (Gate)
            {
                return CodePoints.Count;
            }
        }
    }

    public static void Include(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        lock (Gate)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (!Rune.IsControl(rune) && CodePoints.Add(rune.Value))
                {
                    Version++;
                }
            }
        }
    }

    public static bool Contains(int codePoint)
    {
        lock (Gate)
        {
            return CodePoints.Contains(codePoint);
        }
    }

    /// <summary>Replaces the contents of <paramref name="destination"/> with every code point, in ascending order.</summary>
    public static void CopyTo(List<int> destination)
    {
        destination.Clear();
        lock (Gate)
        {
            destination.AddRange(CodePoints);
        }

        destination.Sort();
    }

    private static HashSet<int> CreateDefault()
    {
        var set = new HashSet<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        return set;
    }
}
