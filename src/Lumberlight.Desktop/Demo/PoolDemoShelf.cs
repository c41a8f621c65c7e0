/*
 * Shows the state of a PoolExample by laying out its two sets in rows and printing their sizes. It
 * works in LateUpdate, after the frame's Update calls, so changes made there show in the same
 * frame.
 */
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using Vetrik.Pool;

namespace Lumberlight.Desktop.Demo;

/// <summary>Lines up what the pool example holds (logs in front, coins behind) and says how many there are.</summary>
internal sealed class PoolDemoShelf : Component
{
    public PoolExample? example;
    public Text? label;

    /// <summary>
    /// No set can have -1 items, so the first comparison fails and the label is written even when
    /// both sets are empty.
    /// </summary>
    private int _shownTaken = -1;
    private int _shownKeyed = -1;

    protected override void LateUpdate()
    {
        if (example is null)
        {
            return;
        }

        Line(example.t, 0f);
        Line(example.f, 2f);
        // The text is rebuilt only when a count changes, which avoids a new string every frame.
        if (label is not null && (example.t.Count != _shownTaken || example.f.Count != _shownKeyed))
        {
            _shownTaken = example.t.Count;
            _shownKeyed = example.f.Count;
            label.text = $"A: take a log ({_shownTaken})   Z: take a coin ({_shownKeyed})   S / X: switch the oldest off";
        }
    }

    private static void Line<T>(HashSet<T> items, float z)
        where T : Component
    {
        var i = 0;
        foreach (var item in items)
        {
            // Fourteen items fill a row from x = -8 to 7.6; item 14 starts the next row at x = -8,
            // 1.1 further back. A HashSet promises no order, so items may change places when the
            // set changes.
            item.transform.position = new Vector3(-8f + (1.2f * (i % 14)), 0.3f, z + (1.1f * (i / 14)));
            i++;
        }
    }
}
