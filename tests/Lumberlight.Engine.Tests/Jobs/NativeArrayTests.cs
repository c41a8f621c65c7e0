/*
 * Checks the rules of NativeArray: new memory is cleared, indexes and copy lengths are checked,
 * and use after disposal is refused. The struct can be copied freely while its copies share one
 * buffer, so several tests dispose through one variable and then probe another or the same one
 * again. Assert.Throws accepts the exact exception type only, which keeps the kinds of misuse
 * apart.
 */
using System.Numerics;
using Lumberlight.Engine.Jobs;

namespace Lumberlight.Engine.Tests.Jobs;

public class NativeArrayTests
{
    [Theory]
    [InlineData(Allocator.TempJob)]
    [InlineData(Allocator.Persistent)]
    public void NewBufferIsClearedAndHoldsWhatIsWritten(Allocator allocator)
    {
        var buffer = new NativeArray<Vector3>(5, allocator);
        Assert.True(buffer.IsCreated);
        Assert.Equal(5, buffer.Length);
        Assert.All(buffer.ToArray(), v => Assert.Equal(Vector3.Zero, v));

        buffer[4] = new Vector3(1, 2, 3);
        // Compiles only because the indexer returns a reference; with a returned copy of the
        // vector, setting Y would be refused.
        buffer[0].Y = 7;
        buffer.CopyTo(new Vector3[5]);
        Assert.Equal(new Vector3(1, 2, 3), buffer.AsSpan()[4]);
        Assert.Equal(7, buffer[0].Y);

        buffer.CopyFrom([Vector3.One, Vector3.One, Vector3.One, Vector3.One, Vector3.UnitX]);
        Assert.Equal(Vector3.UnitX, buffer[4]);
        buffer.Dispose();
        Assert.False(buffer.IsCreated);
    }

    [Fact]
    public void IndexOutsideAndWrongCopyLengthAreRefused()
    {
        var buffer = new NativeArray<float>(3, Allocator.Persistent);
        // The length is 3, so 2 is the last valid index and 3 is the first one past the end.
        Assert.Throws<IndexOutOfRangeException>(() => buffer[3]);
        Assert.Throws<IndexOutOfRangeException>(() => buffer[-1]);
        Assert.Throws<ArgumentException>(() => buffer.CopyFrom([1f, 2f]));
        buffer.Dispose();
    }

    [Fact]
    public void DisposedBufferRefusesUseInEveryCopy()
    {
        var buffer = new NativeArray<float>(4, Allocator.TempJob);
        var copy = buffer;
        buffer.Dispose();

        // The copy was never disposed itself, yet it must notice that the shared buffer is gone.
        var error = Assert.Throws<ObjectDisposedException>(() => copy[0]);
        Assert.Contains("NativeArray<Single>[4, TempJob]", error.Message);
        Assert.Throws<ObjectDisposedException>(() => copy.AsSpan());
        Assert.Throws<ObjectDisposedException>(() => copy.CopyFrom([1f, 2f, 3f, 4f]));
        Assert.Throws<ObjectDisposedException>(() => copy.ToArray());
        Assert.False(copy.IsCreated);
    }

    [Fact]
    public void SecondDisposeThrowsEvenAfterTheMemoryIsReused()
    {
        var first = new NativeArray<int>(2, Allocator.Persistent);
        first.Dispose();
        // Same size and allocator, so this buffer may get the memory just given back. The stale
        // first handle must neither reach nor free it.
        var second = new NativeArray<int>(2, Allocator.Persistent);

        var error = Assert.Throws<ObjectDisposedException>(first.Dispose);
        Assert.Contains("already been disposed", error.Message);
        Assert.Throws<ObjectDisposedException>(() => first[0]);

        second[1] = 5;
        Assert.Equal(5, second[1]);
        second.Dispose();
    }

    [Fact]
    public void DefaultBufferIsNotCreatedAndRefusesUse()
    {
        var buffer = default(NativeArray<int>);
        Assert.False(buffer.IsCreated);
        // A buffer that was never created gives InvalidOperationException itself, not the derived
        // ObjectDisposedException that a disposed one gives.
        Assert.Throws<InvalidOperationException>(() => buffer[0]);
        Assert.Throws<InvalidOperationException>(buffer.Dispose);
    }

    [Fact]
    public void EmptyBufferWorks()
    {
        var buffer = new NativeArray<float>(0, Allocator.TempJob);
        Assert.True(buffer.AsSpan().IsEmpty);
        buffer.Dispose();
        // A buffer without elements still has a lifetime, so disposing it twice is an error as
        // well.
        Assert.Throws<ObjectDisposedException>(buffer.Dispose);
    }
}
