/*
 * Covers the way from a pickup touching the player's trigger to its count in the inventory. The
 * first tests drive CurveMotion alone: Move places the object at the start, frames carry it along
 * an arc to a target that may move, and a callback reports the end. The later ones build a player
 * with a trigger sphere and take pooled pickups, where the flight starts on contact and its end
 * adds the worth and returns the object to the pool. Time passes only through the frames a test
 * runs, so flight lengths can be counted in frames.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.Inventory;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Game.Tests.Pool;
using Vetrik.Pool;
using GameInventory = Game.Scripts.Inventory.Inventory;

namespace Lumberlight.Game.Tests.Inventory;

public sealed class PickupTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly GameHost _host = new();
    private readonly List<string> _events = [];

    public void Dispose() => _host.Dispose();

    private static CurveMotion Mover(float height, float moveTime)
    {
        var motion = new GameObject("Mover").AddComponent<CurveMotion>();
        motion.height = height;
        motion.moveTime = moveTime;
        return motion;
    }

    /// <summary>
    /// Quadratic curve whose control point is the midpoint of from and p, raised by height. The arc
    /// itself rises half as far: from (0,0,0) to (4,0,0) with height 2, the control point is
    /// (2,2,0) and t = 0.5 gives (2,1,0).
    /// </summary>
    private static Vector3 Bezier(Vector3 from, Vector3 p, float height, float t)
    {
        var c = from + ((p - from) * 0.5f) + new Vector3(0f, height, 0f);
        return ((1 - t) * (1 - t) * from) + (2 * (1 - t) * t * c) + (t * t * p);
    }

    [Fact]
    public void A_flight_starts_at_from_follows_a_moving_target_and_ends_after_move_time()
    {
        // Exact binary fractions: each 1/64 s frame moves t on by exactly 0.25.
        const float frame = 1f / 64f;
        // The move time is four frames, which makes each frame a quarter of the flight.
        var motion = Mover(2f, 4f * frame);
        var target = new GameObject("Target").transform;
        target.position = new Vector3(4f, 0f, 0f);
        var from = new Vector3(0f, 0f, 0f);
        var calls = 0;
        motion.Move(from, target, () => calls++);
        Assert.Equal(from, motion.transform.position);

        var positions = new List<Vector3>();
        // The limit of 6 is one more than the five frames expected, so a flight that never ends
        // fails the asserts instead of looping forever.
        for (var n = 1; n <= 6 && calls == 0; n++)
        {
            target.position += new Vector3(0f, 0f, 1f);
            _host.RunFrame(frame);
            positions.Add(motion.transform.position);
        }

        // Started outside a frame (no time has passed), t goes 0, 0.25, 0.5, 0.75 frame by frame; the frame
        // after t reaches 1 ends the flight without a move onto the target.
        Assert.Equal(1, calls);
        Assert.True(positions.Count == 5, string.Join(" ", positions));
        // The fifth frame is the one that ends the flight, and it leaves the object where the
        // fourth put it.
        Assert.Equal(positions[3], positions[4]);
        for (var i = 0; i < 4; i++)
        {
            // The target moves before each frame, so frame i + 1 sees it at z = i + 1 while t is
            // still 0.25 * i. For i = 2 that is t = 0.5 towards (4,0,3), giving (2,1,1.5).
            var expected = Bezier(from, new Vector3(4f, 0f, i + 1), 2f, 0.25f * i);
            Assert.True(Vector3.Distance(expected, positions[i]) < 1e-4f, $"frame {i + 1}: {positions[i]} instead of {expected}");
        }

        _host.RunFrames(3, Frame);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_move_time_shorter_than_a_frame_ends_after_one_frame_at_from()
    {
        // One 0.02 s frame spans 20 of these move times. The flight must end without overshooting
        // or jumping to the target.
        var motion = Mover(1f, 0.001f);
        var target = new GameObject("Target").transform;
        target.position = new Vector3(9f, 0f, 0f);
        var calls = 0;
        // Unlike the test above, a frame has already passed when Move is called.
        _host.RunFrame(Frame);
        motion.Move(new Vector3(1f, 2f, 3f), target, () => calls++);
        Assert.Equal(0, calls);
        _host.RunFrame(Frame);
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(1f, 2f, 3f), motion.transform.position);
    }

    [Fact]
    public void Switching_the_object_off_mid_flight_ends_it_without_the_callback()
    {
        var motion = Mover(1f, 0.1f);
        var calls = 0;
        motion.Move(Vector3.Zero, new GameObject("Target").transform, () => calls++);
        _host.RunFrame(Frame);
        motion.gameObject.SetActive(false);
        // Ten frames are 0.2 s, twice the move time. Running them both while the object is off and
        // after it is back on shows that the flight neither carries on nor resumes.
        _host.RunFrames(10, Frame);
        motion.gameObject.SetActive(true);
        _host.RunFrames(10, Frame);
        Assert.Equal(0, calls);
        Assert.False(motion.IsMoving);
    }

    /// <summary>
    /// The inventory sits on the player and the trigger sphere with the collector on a child, so
    /// the link between them has to be set by hand. Every count change is logged to _events.
    /// </summary>
    private (GameInventory Inventory, Transform Collector) Player()
    {
        var player = new GameObject("Player");
        player.transform.position = new Vector3(0f, 0f, 0f);
        var inventory = player.AddComponent<GameInventory>();
        inventory.ItemCountChangeEvent += (name, count) => _events.Add(name + "=" + count);
        var trigger = new GameObject("Pickup Trigger", player.transform);
        var sphere = trigger.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 1.5f;
        trigger.AddComponent<InventoryCollector>().inventory = inventory;
        return (inventory, trigger.transform);
    }

    /// <summary>
    /// Builds a pickup template that adds worth to "Wood" and flies for 0.3 s, or 15 frames of 0.02
    /// s. A larger height throws the arc further up.
    /// </summary>
    private static Poolable Wood(int worth, float height = 0.5f)
    {
        var poolable = PoolTemplates.Coin("Wood");
        var resource = poolable.GetComponent<InventoryResource>()!;
        resource.itemsCount = worth;
        resource.rb = poolable.gameObject.AddComponent<Rigidbody>();
        // Without gravity the pickup stays where the test puts it until the flight moves it.
        resource.rb.useGravity = false;
        var box = poolable.gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(0.4f, 0.2f, 0.2f);
        resource.itemCollider = box;
        resource.curveMotion!.moveTime = 0.3f;
        resource.curveMotion.height = height;
        return poolable;
    }

    [Fact]
    public void Pickups_entering_together_fly_side_by_side_and_each_adds_its_own_worth_once()
    {
        var (inventory, _) = Player();
        // The last argument is the name used to get an object from the pool; it is separate from
        // the item name, so "wood" and "big" both count as "Wood".
        PoolTemplates.Start(PoolTemplates.Describe(Wood(1), 2, "wood"), PoolTemplates.Describe(Wood(3), 1, "big"));
        _host.RunFrames(3, Frame);

        var small = MorvelPool.Get<InventoryResource>("wood");
        var big = MorvelPool.Get<InventoryResource>("big");
        // Both lie about 1.12 from the centre, inside the 1.5 radius, so they enter the trigger in
        // the same frame.
        small.transform.position = new Vector3(1f, 0.5f, 0f);
        big.transform.position = new Vector3(-1f, 0.5f, 0f);
        _host.RunFrame(Frame);
        Assert.True(small.curveMotion!.IsMoving && big.curveMotion!.IsMoving);

        // 40 frames are 0.8 s, well beyond the 0.3 s flight.
        _host.RunFrames(40, Frame);
        Assert.Equal(4, inventory.GetItemsCount("Wood"));
        Assert.Equal(2, _events.Count);
        // Which of the two lands first is left open, so the first total may be 1 or 3; the second
        // must be 4.
        Assert.Contains(_events[0], new[] { "Wood=1", "Wood=3" });
        Assert.Equal("Wood=4", _events[1]);
        Assert.False(small.gameObject.activeSelf || big.gameObject.activeSelf);
        // The parent carries the pool's name, which shows the pickup went back to its pool and was
        // not just switched off.
        Assert.Equal("\"wood\"<InventoryResource>", small.transform.parent!.name);
    }

    [Fact]
    public void A_pickup_whose_arc_leaves_the_trigger_and_comes_back_keeps_to_one_arc_and_is_counted_once()
    {
        var (inventory, _) = Player();
        PoolTemplates.Start(PoolTemplates.Describe(Wood(1, height: 6f), 1, "wood"));
        var wood = MorvelPool.Get<InventoryResource>("wood");
        // Starts inside the radius of 1.5, but with height 6 the arc climbs to about 3, so the
        // pickup leaves the sphere and enters it again on the way down.
        wood.transform.position = new Vector3(1.2f, 0f, 0f);
        var heights = new List<float>();
        for (var i = 0; i < 40 && wood.gameObject.activeSelf; i++)
        {
            _host.RunFrame(Frame);
            heights.Add(wood.transform.position.Y);
        }

        // Up once and down once: coming back into the trigger does not start a second flight from there.
        var top = heights.IndexOf(heights.Max());
        Assert.True(top > 0 && top < heights.Count - 1, string.Join(" ", heights));
        for (var i = 1; i < heights.Count; i++)
        {
            // Equal neighbours are allowed because a frame may pass without movement.
            Assert.True(i <= top ? heights[i] >= heights[i - 1] : heights[i] <= heights[i - 1], string.Join(" ", heights));
        }

        Assert.Equal(1, inventory.GetItemsCount("Wood"));
        Assert.Equal(["Wood=1"], _events);
    }

    [Fact]
    public void Objects_without_a_resource_are_ignored()
    {
        var (inventory, _) = Player();
        // The stone has a body and a collider and overlaps the trigger, so the missing resource is
        // the reason it is left alone.
        var stone = new GameObject("Stone");
        stone.AddComponent<Rigidbody>().useGravity = false;
        stone.AddComponent<SphereCollider>().radius = 0.2f;
        stone.transform.position = new Vector3(0.5f, 0f, 0f);
        _host.RunFrames(10, Frame);
        Assert.Empty(_events);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), stone.transform.position);
        // Not even an entry with count 0 may be created.
        Assert.Empty(inventory.items);
    }
}
