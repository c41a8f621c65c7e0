/*
 * Checks the collection helpers GetNearestObject and GetRandomElement. The nearest tests place
 * Marker components in a live host, because distance is measured from their transforms, and
 * compare the names or objects that come back. Make names each marker after its index, which is
 * how a result is matched to its place in the input. The random tests work on plain integers.
 */
using System.Numerics;
using Game.Scripts;
using Lumberlight.Engine;

namespace Lumberlight.Game.Tests.CollectionExtensions;

public sealed class ExtensionsTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { Seed = 7 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Expected names are indexes into the array. A tie at the shortest distance goes to the later
    /// entry: 2 and -2 are both 2 away, so "1" wins. In the fifth case 2 and -2 tie as well, but 1
    /// is nearer than both. An empty input gives null, and a marker a million units away is still
    /// found, so no range limit applies.
    /// </summary>
    public static TheoryData<string, float[], string?> NearestCases => new()
    {
        // Positions along x from the origin, and the name expected back.
        { "empty", [], null },
        { "single far away", [1e6f], "0" },
        { "nearest in the middle", [5f, 1f, 3f], "1" },
        { "tie goes to the later", [2f, -2f], "1" },
        { "tie after a nearer one is not taken", [2f, 1f, -2f], "1" },
        { "three-way tie, last wins", [3f, -3f, 3f], "2" },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void GetNearestObject_PicksTheNearestAndTheLastOfATie(string name, float[] xs, string? expected)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
        var markers = Make(xs);

        // The same answer whether the sequence is a list, an array or a lazy enumeration.
        Assert.Equal(expected, markers.GetNearestObject(Vector3.Zero)?.gameObject.name);
        Assert.Equal(expected, markers.ToArray().GetNearestObject(Vector3.Zero)?.gameObject.name);
        Assert.Equal(expected, markers.Where(_ => true).GetNearestObject(Vector3.Zero)?.gameObject.name);
    }

    [Fact]
    public void GetNearestObject_MeasuresInThreeDimensionsInWorldSpace()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0f, 10f, 0f);
        var high = new GameObject("high", parent.transform).AddComponent<Marker>(); // world y 10
        var side = new GameObject("side").AddComponent<Marker>();
        side.transform.position = new Vector3(0f, 0f, 9f);

        // From the origin, side is 9 away and high is 10. Ignoring height, or reading the child's
        // local position, would put high at distance 0 and pick it instead.
        Assert.Same(side, new List<Marker> { side, high }.GetNearestObject(Vector3.Zero));
        // Seen from (0, 9, 0), high is 1 away and side about 12.7, so the answer turns round.
        Assert.Same(high, new List<Marker> { side, high }.GetNearestObject(new Vector3(0f, 9f, 0f)));
    }

    [Fact]
    public void GetNearestObject_DisposesTheEnumeratorWhenTheWalkFails()
    {
        var sequence = new FailingSequence(Make([1f])[0]);
        Assert.Throws<InvalidOperationException>(() => sequence.GetNearestObject(Vector3.Zero));
        Assert.True(sequence.Disposed);
    }

    [Fact]
    public void GetRandomElement_ReturnsEveryElementAndNeverReadsPastTheEnd()
    {
        int[] array = [10, 20];
        var list = new List<int> { 10, 20 };
        var seen = new HashSet<int>();
        // Two hundred rounds make missing one of two values practically impossible, and an index
        // past the end would throw inside the loop.
        for (var i = 0; i < 200; i++)
        {
            seen.Add(array.GetRandomElement());
            seen.Add(list.GetRandomElement());
        }

        Assert.Equal([10, 20], seen.Order());
        Assert.Equal(5, new[] { 5 }.GetRandomElement());
        Assert.Equal(5, new List<int> { 5 }.GetRandomElement());
    }

    [Fact]
    public void GetRandomElement_OfAnEmptyCollectionIsAnIndexError()
    {
        // The helper does not guard against an empty collection, so the error comes from the
        // indexer and differs between array and list. Callers must check for empty input first.
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().GetRandomElement());
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().GetRandomElement());
    }

    private static List<Marker> Make(float[] xs)
    {
        var markers = new List<Marker>();
        for (var i = 0; i < xs.Length; i++)
        {
            var marker = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddComponent<Marker>();
            marker.transform.position = new Vector3(xs[i], 0f, 0f);
            markers.Add(marker);
        }

        return markers;
    }

    private sealed class Marker : Component
    {
    }

    private sealed class FailingSequence(Marker first) : IEnumerable<Marker>
    {
        public bool Disposed { get; private set; }

        /// <summary>
        /// As an iterator, this runs nothing until the first MoveNext. That call yields the marker,
        /// the second throws, and the finally block then sets Disposed.
        /// </summary>
        public IEnumerator<Marker> GetEnumerator()
        {
            try
            {
                yield return first;
                throw new InvalidOperationException("broken sequence");
            }
            finally
            {
                Disposed = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
