using System.Collections.Concurrent;

namespace Lumberlight.Engine;

/// <summary>
/// The host's synchronization context: continuations of async code started on the main thread are queued
/// here and run on the main thread at a fixed point of the frame. What they throw is logged.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs everything queued so far (and what those callbacks queue, up to a bound).</summary>
    public void Drain()
    {
        var budget = 10_000;
        while (budget-- > 0 && _queue.TryDequeue(out var item))
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Main-thread continuation");
            }
        }
    }
}
