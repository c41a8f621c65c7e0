/*
 * Turns the playing state into transform changes and calls of component methods. Tick calls
 * FireEvents before it tests transitions, and WritePose last. WritePose resets the known bones,
 * lets the clips add weighted offsets through PoseWriter, which looks bones up with Bone, and then
 * applies the result to the transforms.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lumberlight.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Shared by all animators; a null result is kept too, so a missing method is not searched for
    /// again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> EventMethods = new();
    /// <summary>
    /// A null value records a name that was not found, so the search and the warning happen once
    /// per name; a child added later under that name is not picked up.
    /// </summary>
    private readonly Dictionary<string, PoseBone?> _bonesByName = new(StringComparer.Ordinal);
    private readonly List<PoseBone> _bones = [];
    private HashSet<string>? _warnedEvents;

    internal PoseBone? Bone(string boneName)
    {
        if (_bonesByName.TryGetValue(boneName, out var bone))
        {
            return bone;
        }

        var target = boneName.Length == 0 ? transform : FindDescendant(transform, boneName);
        if (target is null)
        {
            Log.Warning("Animator on " + name + ": no child named " + boneName + " to animate");
        }
        else
        {
            bone = new PoseBone(target);
            _bones.Add(bone);
        }

        _bonesByName[boneName] = bone;
        return bone;
    }

    /// <summary>
    /// Depth first: a child's whole subtree is searched before its next sibling, and the first
    /// match wins where names repeat.
    /// </summary>
    private static Transform? FindDescendant(Transform parent, string boneName)
    {
        foreach (var child in parent.Children)
        {
            if (child.name == boneName)
            {
                return child;
            }

            var found = FindDescendant(child, boneName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void WritePose()
    {
        foreach (var b in _bones)
        {
            b.Reset();
        }

        var weight = 1f;
        if (_fadeFrom is not null)
        {
            // With a fade of 0.5 s and 0.125 s elapsed, the new state weighs 0.25 and the old one
            // 0.75. In the frame that starts the fade, weight is 0 and only the old state is
            // sampled.
            weight = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            Sample(_fadeFrom, _fadeFromTime, 1f - weight);
        }

        Sample(_state!, _time, weight);
        foreach (var b in _bones)
        {
            b.Apply();
        }
    }

    private void Sample(AnimatorState state, float time, float weight)
    {
        var clip = state.clip;
        if (clip?.sample is null || weight <= 0f)
        {
            return;
        }

        _pose ??= new PoseWriter(this);
        var length = clip.length;
        // For a 2 s clip at time 5, looping gives 1 and otherwise 2.
        var local = length <= 0f ? 0f : clip.isLooping ? time % length : Math.Min(time, length);
        _pose.length = length;
        _pose.normalizedTime = length > 0f ? local / length : 1f;
        _pose.Weight = weight;
        try
        {
            clip.sample(local, _pose);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Pose of clip " + clip.name + " on " + name);
        }
    }

    /// <summary>Calls the events whose time lies in (from, to], or [from, to] right after entering the state.</summary>
    private void FireEvents(AnimationClip? clip, float from, float to, bool includeStart)
    {
        if (clip is null || clip.events.Count == 0 || (to <= from && !includeStart))
        {
            return;
        }

        var length = clip.length;
        var events = clip.events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!clip.isLooping || length <= 0f)
            {
                if ((e.time > from || (includeStart && e.time >= from)) && e.time <= to)
                {
                    CallEvent(e.functionName);
                }

                continue;
            }

            // Every loop passes the event once; a long frame may pass it a few times. Passes start with the
            // first loop (k = 0): an event at the clip's end has not been passed when the state is entered.
            var k = MathF.Max(0f, MathF.Floor((from - e.time) / length));
            // Length 1, event at 0.25, from 0.9, to 2.3: k starts at 0, 0.25 is skipped as already
            // passed, 1.25 and 2.25 are called, and 3.25 ends the loop. At most 8 passes are
            // looked at per event and call.
            for (var n = 0; n < 8; n++, k++)
            {
                var at = e.time + (k * length);
                if (at > to)
                {
                    break;
                }

                if (at > from || (includeStart && at >= from))
                {
                    CallEvent(e.functionName);
                }
            }
        }
    }

    private void CallEvent(string functionName)
    {
        var found = false;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed || c.State == LifecycleState.Created)
            {
                continue;
            }

            var method = EventMethods.GetOrAdd((c.GetType(), functionName), static key => FindMethod(key.Item1, key.Item2));
            if (method is null)
            {
                continue;
            }

            found = true;
            try
            {
                // Without DoNotWrapExceptions, the log would get a TargetInvocationException
                // around the method's own exception.
                method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Animation event " + functionName + " of " + c.GetType().Name + " on " + name);
            }
        }

        // Add returns false for a repeated name, so the warning comes once per name and animator.
        if (!found && (_warnedEvents ??= new HashSet<string>(StringComparer.Ordinal)).Add(functionName))
        {
            Log.Warning("Animation event " + functionName + " on " + name + " has no receiver: no component there has such a method without parameters");
        }
    }

    private static MethodInfo? FindMethod(Type type, string functionName)
    {
        // Each level is searched with DeclaredOnly because GetMethod on the derived type does not
        // return private methods of its base classes. The most derived match wins, and the walk
        // stops before Component's own methods.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(functionName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
            {
                return m;
            }
        }

        return null;
    }
}
