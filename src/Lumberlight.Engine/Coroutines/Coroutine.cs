using System.Collections;

namespace Lumberlight.Engine;

/// <summary>A routine that runs across frames, owned by a component.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal double ResumeAt { get; set; }

    internal bool Realtime { get; set; }

    internal Func<bool>? ResumeWhen { get; set; }

    internal Coroutine? WaitingFor { get; set; }

    /// <summary>The frame in which the routine last moved on; it moves on at most once per frame.</summary>
    internal int AdvancedInFrame { get; set; } = -1;

    internal void Stop() => IsDone = true;

    /// <summary>Advances to the next yield. Returns what was yielded, or null when the routine finished.</summary>
    internal bool MoveNext(out object? yielded)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Coroutine of " + Owner.GetType().Name + " on " + Owner.name);
                IsDone = true;
                yielded = null;
                return false;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            yielded = top.Current;
            return true;
        }

        IsDone = true;
        yielded = null;
        return false;
    }
}
