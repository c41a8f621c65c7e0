using Lumberlight.Engine;

namespace Game.Scripts.Fire;

/// <summary>
/// A bonfire of the fire network. Unlit it is switched off and shows nothing of its light; lit, it takes
/// wood from a player standing at it, one piece per <see cref="woodTimeRequest"/>, each piece healing the fire.
/// </summary>
public class Bonfire : FireSystemMember
{
    private const float HealPerWood = 3f;

    /// <summary>Seconds between two pieces of wood taken.</summary>
    public float woodTimeRequest = 0.25f;

    /// <summary>Shown only while the bonfire is lit.</summary>
    public GameObject? revealerState;

    private float _timeToNextRequest;

    /// <summary>Lit (true) or unlit (false); unlit, the bonfire neither counts down nor takes wood.</summary>
    public void SwitchActive(bool value)
    {
        revealerState?.SetActive(value);
        enabled = value;
    }

    protected override void Update() => _timeToNextRequest -= Time.deltaTime;
}
