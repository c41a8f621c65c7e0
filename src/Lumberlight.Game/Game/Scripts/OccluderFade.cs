using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;

namespace Game.Scripts;

/// <summary>
/// Keeps the player in view from a camera looking down through the forest: trees standing between the camera
/// and its target are drawn see-through until they no longer hide it.
/// </summary>
public class OccluderFade : Component
{
    public Transform? target;

    /// <summary>How wide a path to the target is kept clear.</summary>
    public float radius = 0.9f;

    /// <summary>Layers whose objects may be faded.</summary>
    public int layerMask = 1 << Layers.Tree;

    /// <summary>What a faded tree is drawn with; its colour's alpha sets how see-through.</summary>
    public Material? fadedMaterial;

    /// <summary>
    /// How far from the line to the player a trunk may stand and still have its crown checked: the widest crown
    /// reaches about 1.7 from its trunk at full size, so this covers trees grown to twice their size.
    /// </summary>
    public float crownReach = 3.5f;

    /// <summary>How much a crown is grown before the lines to the player are tested against it.</summary>
    public float crownMargin = 0.15f;

    /// <summary>Heights on the player that must stay in view: feet, chest and head.</summary>
    private static readonly float[] Sightings = [0.15f, 1f, 1.6f];

    private readonly Collider[] _hits = new Collider[64];
    private readonly Vector3[] _ends = new Vector3[3];
    private readonly List<(MeshRenderer Renderer, Material? Original)> _faded = [];
    private readonly List<MeshRenderer> _hidingNow = [];

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed || fadedMaterial is null)
        {
            return;
        }

        // From the camera to the target's chest, stopping short so trees behind the target stay solid.
        var from = transform.position;
        var to = target.position + new Vector3(0f, 1f, 0f);
        var toward = from - to;
        var length = toward.Length();
        if (length > 1.5f)
        {
            to += toward / length * 1.2f;
        }

        var count = Physics.OverlapCapsuleNonAlloc(from, to, radius, _hits, layerMask);
        _hidingNow.Clear();
        for (var i = 0; i < count; i++)
        {
            Hide(_hits[i]);
            _hits[i] = null!;
        }

        // A crown can hide the player while its trunk stands well off the line: every trunk near enough for its
        // crown to reach the line has the crown's own shape tested against lines to the feet, chest and head.
        if (crownReach > 0f)
        {
            for (var i = 0; i < _ends.Length; i++)
            {
                _ends[i] = target.position + new Vector3(0f, Sightings[i], 0f);
            }

            count = Physics.OverlapCapsuleNonAlloc(from, target.position + new Vector3(0f, 1f, 0f), crownReach, _hits, layerMask);
            for (var i = 0; i < count; i++)
            {
                var crown = _hits[i].GetComponent<TreeCrown>();
                if (crown is not null && crown.Crosses(from, _ends, crownMargin))
                {
                    Hide(_hits[i]);
                }

                _hits[i] = null!;
            }
        }

        Restore(keepHiding: true);
        foreach (var renderer in _hidingNow)
        {
            if (!IsFaded(renderer))
            {
                _faded.Add((renderer, renderer.sharedMaterial));
                renderer.sharedMaterial = fadedMaterial;
            }
        }
    }

    protected override void OnDisable() => Restore(keepHiding: false);

    private void Hide(Collider hit)
    {
        var renderer = hit.GetComponentInChildren<MeshRenderer>();
        if (renderer is not null && !_hidingNow.Contains(renderer))
        {
            _hidingNow.Add(renderer);
        }
    }

    private bool IsFaded(MeshRenderer renderer)
    {
        foreach (var (r, _) in _faded)
        {
            if (r == renderer)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Gives trees that no longer hide the target (or all of them) their own material back.</summary>
    private void Restore(bool keepHiding)
    {
        for (var i = _faded.Count - 1; i >= 0; i--)
        {
            var (renderer, original) = _faded[i];
            if (keepHiding && _hidingNow.Contains(renderer) && !renderer.IsDestroyed)
            {
                continue;
            }

            if (!renderer.IsDestroyed && renderer.sharedMaterial == fadedMaterial)
            {
                renderer.sharedMaterial = original;
            }

            _faded.RemoveAt(i);
        }
    }
}
