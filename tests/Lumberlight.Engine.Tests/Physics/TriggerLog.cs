using Lumberlight.Engine.Physics;

namespace Lumberlight.Engine.Tests.Physics;

/// <summary>Writes every trigger callback its object receives, as "Enter other", "Stay other", "Exit other".</summary>
public sealed class TriggerLog : Component
{
    public readonly List<string> Lines = [];

    /// <summary>The lines with runs of equal lines folded into one, so "Enter, Stay, Stay, Exit" reads "Enter, Stay, Exit".</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        foreach (var line in Lines)
        {
            if (folded.Count == 0 || folded[^1] != line)
            {
                folded.Add(line);
            }
        }

        return folded;
    }

    public int Count(string line) => Lines.Count(l => l == line);

    protected override void OnTriggerEnter(Collider other) => Lines.Add("Enter " + other.name);

    protected override void OnTriggerStay(Collider other) => Lines.Add("Stay " + other.name);

    protected override void OnTriggerExit(Collider other) => Lines.Add("Exit " + other.name);
}
