/*
 * Checks the fire section's damage, light, reveal and flame values. Fire hands each curve to
 * Curve, directly or through Flame, and the path in "at" grows with each call, so an error names
 * the exact key. A null part is reported by Present and ends only its own branch; the rest is
 * still checked.
 */
using System.Globalization;

namespace Lumberlight.Content.Levels;

/// <summary>The fire network's tuning: bonfires, torches and their curves.</summary>
internal sealed partial class LevelValidator
{
    /// <summary>
    /// The network's health is not covered here; Check tests it just before this call.
    /// </summary>
    private void Fire(FireSection fire, string at)
    {
        Range(fire.damagePerSecond, at + ".damagePerSecond", 0f, 1000f);
        if (Present(fire.bonfire, at + ".bonfire") is { } b)
        {
            Range(b.woodTimeRequest, at + ".bonfire.woodTimeRequest", 0f, 60f);
            Curve(b.lightRadius, at + ".bonfire.lightRadius", 0f, 500f);
            // Reveal force must stay above zero at each key, unlike the radius, which may be 0.
            Curve(b.revealForce, at + ".bonfire.revealForce", 0.01f, 1f);
            Flame(b.flame, at + ".bonfire.flame");
        }

        if (Present(fire.torch, at + ".torch") is { } t)
        {
            Curve(t.lightRadius, at + ".torch.lightRadius", 0f, 500f);
            Curve(t.revealForce, at + ".torch.revealForce", 0.01f, 1f);
            Flame(t.flame, at + ".torch.flame");
        }
    }

    private void Flame(FlameSection? flame, string at)
    {
        if (Present(flame, at) is { } f)
        {
            Curve(f.mainFire, at + ".mainFire", 0f, 50f);
            Curve(f.glow, at + ".glow", 0f, 50f);
            Curve(f.embers, at + ".embers", 0f, 50f);
        }
    }

    // A curve needs a key, its keys in order of time (two keys at one time would make a jump nobody can
    // see in the file), finite numbers and values the curve's user can take.
    private void Curve(CurveSection? curve, string at, float min, float max)
    {
        if (Present(curve, at) is not { } c)
        {
            return;
        }

        if (Present(c.keys, at + ".keys") is not { } keys)
        {
            return;
        }

        if (keys.Length == 0)
        {
            Add(at + ".keys", "a curve needs at least one key");
            return;
        }

        // The last finite time seen. Null keys and non-finite times leave it alone, so the next
        // key is compared with the last usable one.
        float? previous = null;
        for (var i = 0; i < keys.Length; i++)
        {
            var place = $"{at}.keys[{i}]";
            if (Present(keys[i], place) is not { } k)
            {
                continue;
            }

            Finite(k.time, place + ".time");
            Range(k.value, place + ".value", min, max);
            Finite(k.inTangent, place + ".inTangent");
            Finite(k.outTangent, place + ".outTangent");
            // Equal times fail too: 0, 2, 2 reports the third key. After 0, 5, 3, 4 only the 3 is
            // reported, because it then becomes the time that 4 is compared with. A non-finite
            // time is skipped here, having had its error from Finite.
            if (previous is { } p && float.IsFinite(k.time) && !(k.time > p))
            {
                Add(place + ".time", string.Create(CultureInfo.InvariantCulture, $"keys must be in order of time: {k.time} does not come after {p}"));
            }

            if (float.IsFinite(k.time))
            {
                previous = k.time;
            }
        }
    }
}
