using System.Numerics;
using Lumberlight.Engine;

namespace Vetrik.FoW;

/// <summary>
/// Asks the fog every frame whether it stands in light and tells its behaviours when the answer changes.
/// It starts as not visible, so a hider that starts in fog says nothing until it first reaches light.
/// </summary>
public class FogHider : Component, IHider
{
    // A set that keeps the order of adding, so behaviours are told in a fixed order.
    private readonly List<IHiderBehaviour> _behaviours = [];
    private Transform? _transform;
    private bool _lastVisibleStatus;

    public Vector3 Position => (_transform ?? transform).position;

    /// <summary>Whether the hider stood in light at its last frame step.</summary>
    public bool IsVisible => _lastVisibleStatus;

    public void AddBehaviour(IHiderBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (!_behaviours.Contains(behaviour))
        {
            _behaviours.Add(behaviour);
        }
    }

    protected override void Awake() => _transform = transform;

    protected override void Update()
    {
        var visible = FogOfWar.IsHiderVisible(this);
        if (visible == _lastVisibleStatus)
        {
            return;
        }

        _lastVisibleStatus = visible;
        OnVisibleStatusChanged();
    }

    private void OnVisibleStatusChanged()
    {
        // By index: a behaviour may add another while it is told, and a foreach would throw.
        var visible = _lastVisibleStatus;
        for (var i = 0; i < _behaviours.Count; i++)
        {
            // A behaviour destroyed on its own (its hider lives on) has nothing left to switch.
            if (_behaviours[i] is Component { IsDestroyed: true })
            {
                continue;
            }

            _behaviours[i].OnVisionStatusChanged(visible);
        }
    }
}
