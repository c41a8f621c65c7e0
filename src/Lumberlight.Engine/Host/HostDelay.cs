using System.Runtime.CompilerServices;

namespace Lumberlight.Engine;

/// <summary>
/// A delay on the host's clock, to be awaited. Whatever synchronization context the awaiting code has, the
/// code after the await runs on the host's main thread, in the frame in which the delay ends.
/// </summary>
public readonly struct HostDelay : ICriticalNotifyCompletion
{
    private readonly TimerQueue? _queue;
    private readonly double _seconds;

    internal HostDelay(TimerQueue? queue, double seconds)
    {
        _queue = queue;
        _seconds = seconds;
    }

    public bool IsCompleted => _queue is null || _seconds <= 0;

    public HostDelay GetAwaiter() => this;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => Schedule(continuation);

    public void UnsafeOnCompleted(Action continuation) => Schedule(continuation);

    private void Schedule(Action continuation)
    {
        if (_queue is null)
        {
            continuation();
            return;
        }

        _queue.Add(_seconds, continuation);
    }
}
