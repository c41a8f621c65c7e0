namespace Lumberlight.Engine.Jobs;

/// <summary>
/// Shared by every copy of one native buffer: says whether it is still alive. Guards are pooled, so a
/// buffer holds the guard's version from its creation and counts as disposed once the version moved on.
/// </summary>
internal sealed class NativeBufferGuard
{
    private static readonly Lock PoolGate = new();
    private static readonly Stack<NativeBufferGuard> Pool = new();

    private int _version;

    internal int Version => Volatile.Read(ref _version);

    internal static NativeBufferGuard Rent()
    {
        NativeBufferGuard? guard;
        lock (PoolGate)
        {
            Pool.TryPop(out guard);
        }

        return guard ?? new NativeBufferGuard();
    }

    /// <summary>Ends the buffer's life: every copy now refuses use. Returns false if it had already ended.</summary>
    internal bool TryRetire(int version)
    {
        if (Interlocked.CompareExchange(ref _version, version + 1, version) != version)
        {
            return false;
        }

        lock (PoolGate)
        {
            Pool.Push(this);
        }

        return true;
    }
}
