using System.Collections;
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Tweens;

namespace Game.Scripts;

/// <summary>
/// The first-play guide: a bobbing arrow over a tree, then over the lit bonfire, then over an unlit one. Each
/// target is left 2.5 s after the player has come within 1.5 units of it. Once the component goes, the guide
/// counts as seen and does not run again.
/// </summary>
public class Tutorial : Component
{
    public const string TutorialKey = "Tutorial";

    private const float ArrivalDistance = 1.5f;
    private const float TargetChangeDelay = 2.5f;
    private const float ArrowHeight = 1.5f;
    private const float BobHeight = 2f;
    private const float BobHalfDuration = 1f;

    public Transform? arrow;
    public Transform? tree;
    public Transform? activeBonfire;
    public Transform? inactiveBonfire;
    public Transform? player;

    private Transform? _currentTarget;
    private Sequence? _arrowAnimation;

    /// <summary>The target the arrow shows now; null before the first frame and after the last target.</summary>
    public Transform? CurrentTarget => _currentTarget;

    protected override void Start()
    {
        if (Preferences.GetInt(TutorialKey, 0) == 1)
        {
            if (arrow is not null)
            {
                Destroy(arrow.gameObject);
            }

            return;
        }

        _currentTarget = tree;
        SetArrowTarget(tree);
    }

    protected override void Update()
    {
        if (_currentTarget is null || player is null)
        {
            return;
        }

        if (Vector3.Distance(player.position, _currentTarget.position) < ArrivalDistance)
        {
            // The routine belongs to the component and runs on while the component is disabled.
            enabled = false;
            StartCoroutine(TargetChangeDelayRoutine());
        }
    }

    protected override void OnDestroy()
    {
        Preferences.SetInt(TutorialKey, 1);

        // Every tween of the game stops, except those made in this frame: a level is replaced by making the
        // new one and destroying the old one at the end of the frame, so this frame's tweens are the new
        // level's (the old level's own die with their targets anyway).
        Tween.KillAllMadeBefore(Time.frameCount);
    }

    private IEnumerator TargetChangeDelayRoutine()
    {
        yield return new WaitForSeconds(TargetChangeDelay);
        enabled = true;
        var next = _currentTarget == tree ? activeBonfire
            : _currentTarget == activeBonfire ? inactiveBonfire
            : _currentTarget == inactiveBonfire ? null
            : _currentTarget;
        _currentTarget = next;
        SetArrowTarget(next);
    }

    private void SetArrowTarget(Transform? target)
    {
        if (_arrowAnimation is not null)
        {
            _arrowAnimation.Kill();
            _arrowAnimation = null;
        }

        if (arrow is null || arrow.IsDestroyed)
        {
            return;
        }

        if (target is null)
        {
            arrow.gameObject.SetActive(false);
            return;
        }

        arrow.gameObject.SetActive(true);
        var at = target.position;
        var low = at.Y + ArrowHeight;
        arrow.position = new Vector3(at.X, low, at.Z);
        _arrowAnimation = Tween.Sequence()
            .Append(Tween.MoveY(arrow, low + BobHeight, BobHalfDuration).SetEase(Ease.InOutSine))
            .Append(Tween.MoveY(arrow, low, BobHalfDuration).SetEase(Ease.InOutSine));
        _arrowAnimation.SetLoops(-1);
    }
}
