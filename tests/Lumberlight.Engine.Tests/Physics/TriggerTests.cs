/*
 * Checks which objects receive trigger callbacks, in what order and how often, when contacts
 * begin, last and end. Each test builds a scene through PhysicsScene, adds TriggerLog components
 * to the objects of interest, advances the host and reads the logs. Folded gives the sequence of
 * phases whatever the number of stays, while Lines and Count are used where exact numbers or order
 * matter. A log only holds what arrived after it was added, so logs go on before the first step.
 */
using System.Numerics;
using Lumberlight.Engine.Physics;

namespace Lumberlight.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case has its own
    /// host, made before its scene and disposed after it.
    /// </summary>
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, true, false)] // a solid body through a static trigger
    [InlineData(true, true, false)] // a body's trigger through a static trigger
    [InlineData(true, false, false)] // a body's trigger through a static solid
    [InlineData(false, true, true)] // a kinematic solid body through a static trigger
    [InlineData(true, true, true)] // a kinematic body's trigger through a static trigger
    public void A_body_passing_through_reports_enter_stays_and_one_exit_to_both_sides(bool movingIsTrigger, bool staticIsTrigger, bool kinematic)
    {
        var gate = PhysicsScene.Add<BoxCollider>("Gate", Vector3.Zero, c => c.isTrigger = staticIsTrigger);
        var gateLog = gate.gameObject.AddComponent<TriggerLog>();
        var rb = PhysicsScene.Body("Walker", new Vector3(-2f, 0f, 0f), gravity: false);
        rb.isKinematic = kinematic;
        // The root object has no collider of its own; its log shows that a body also receives the
        // callbacks of a collider on a child.
        var rootLog = rb.gameObject.AddComponent<TriggerLog>();
        var probe = PhysicsScene.Add<SphereCollider>("Probe", Vector3.Zero, c => { c.radius = 0.25f; c.isTrigger = movingIsTrigger; }, rb.transform);
        var probeLog = probe.gameObject.AddComponent<TriggerLog>();

        // 5 units a second is 0.1 units a step, so 60 steps move the body from x = -2 to about 4,
        // well past the gate.
        for (var i = 0; i < 60; i++)
        {
            rb.velocity = new Vector3(5f, 0f, 0f);
            _host.Step();
        }

        Assert.True(rb.transform.position.X > 3f, "the body moved through the gate: " + rb.transform.position);
        Assert.Equal(["Enter Probe", "Stay Probe", "Exit Probe"], gateLog.Folded());
        Assert.Equal(["Enter Gate", "Stay Gate", "Exit Gate"], probeLog.Folded());
        // Compares the unfolded lines, so the body must get the same callbacks as its probe, in
        // the same number and order.
        Assert.Equal(probeLog.Lines, rootLog.Lines);

        // The probe is inside the 1-unit gate for about (1 + 0.5) / 0.1 steps.
        Assert.InRange(gateLog.Count("Stay Probe"), 10, 17);
    }

    public static TheoryData<string> EndingsOfAContact => ["disable collider", "deactivate object", "destroy collider", "destroy object"];

    /// <summary>
    /// Ends the same contact in four ways. The trigger must hear of the exit exactly once, and the
    /// collider that went away must get nothing more in the steps that follow.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndingsOfAContact))]
    public void Removing_a_collider_mid_contact_sends_exit_to_the_other_side_only(string ending)
    {
        var fire = PhysicsScene.Add<BoxCollider>("Fire", Vector3.Zero, c => { c.isTrigger = true; c.size = new Vector3(3f); });
        var fireLog = fire.gameObject.AddComponent<TriggerLog>();
        var rb = PhysicsScene.Body("Player", Vector3.Zero, gravity: false);
        var body = rb.gameObject.AddComponent<SphereCollider>();
        var playerLog = rb.gameObject.AddComponent<TriggerLog>();
        _host.Step(5);
        Assert.Equal(["Enter Player", "Stay Player"], fireLog.Folded());

        // There is no default arm: an unknown ending would leave the contact in place and fail at
        // the missing exit below.
        switch (ending)
        {
            case "disable collider": body.enabled = false; break;
            case "deactivate object": rb.gameObject.SetActive(false); break;
            case "destroy collider": EngineObject.Destroy(body); break;
            case "destroy object": EngineObject.Destroy(rb.gameObject); break;
        }

        _host.RunFrame(0f); // destruction takes effect at the end of the frame
        // Taken after the frame has ended and before the next steps, so the last assertion covers
        // what those steps add. The log's list stays readable through this reference even when its
        // object has been destroyed.
        var playerLines = playerLog.Lines.Count;
        _host.Step(5);

        Assert.Equal(["Enter Player", "Stay Player", "Exit Player"], fireLog.Folded());
        // Folded would hide a repeated exit, so the exact count is checked as well.
        Assert.Equal(1, fireLog.Count("Exit Player"));
        Assert.Equal(playerLines, playerLog.Lines.Count);
    }

    [Fact]
    public void More_trigger_pairs_in_one_step_than_the_tracker_has_room_for_are_all_reported()
    {
        // Pairs are recorded from every thread of the step into room made beforehand; 150 at once overflow it.
        const int count = 150;
        var logs = new List<TriggerLog>();
        for (var i = 0; i < count; i++)
        {
            // The zones are shifted by 0.01 each but still share the origin: the last one is
            // centred at z = 1.49 and reaches from -0.01 to 2.99, so the player touches all 150 at
            // once.
            var zone = PhysicsScene.Add<BoxCollider>("Zone " + i, new Vector3(0f, 0f, i * 0.01f), c => { c.isTrigger = true; c.size = new Vector3(3f); });
            logs.Add(zone.gameObject.AddComponent<TriggerLog>());
        }

        var rb = PhysicsScene.Body("Player", Vector3.Zero, gravity: false);
        rb.gameObject.AddComponent<SphereCollider>();
        var playerLog = rb.gameObject.AddComponent<TriggerLog>();
        _host.Step(5);

        Assert.All(logs, log => Assert.Equal(["Enter Player", "Stay Player"], log.Folded()));
        // Five steps give five stays, because the step that reports the enter reports a stay too.
        // A pair lost in any one step would leave its zone at four.
        Assert.All(logs, log => Assert.Equal(5, log.Count("Stay Player")));
        Assert.Equal(count, playerLog.Lines.Count(l => l.StartsWith("Enter ", StringComparison.Ordinal)));

        // Moving the player far away ends the 150 contacts together, so the exits are tested in
        // bulk like the enters.
        rb.position = new Vector3(50f, 0f, 0f);
        _host.Step(3);
        Assert.All(logs, log => Assert.Equal(["Enter Player", "Stay Player", "Exit Player"], log.Folded()));
    }

    /// <summary>
    /// Uses the raw lines, since the point is how many arrive: two after the first step and one
    /// more after the second.
    /// </summary>
    [Fact]
    public void The_step_a_contact_begins_reports_the_enter_and_then_its_first_stay()
    {
        var fire = PhysicsScene.Add<BoxCollider>("Fire", Vector3.Zero, c => c.isTrigger = true);
        var fireLog = fire.gameObject.AddComponent<TriggerLog>();
        var rb = PhysicsScene.Body("Player", Vector3.Zero, gravity: false);
        rb.gameObject.AddComponent<SphereCollider>();
        var playerLog = rb.gameObject.AddComponent<TriggerLog>();

        _host.Step();
        Assert.Equal(["Enter Player", "Stay Player"], fireLog.Lines);
        Assert.Equal(["Enter Fire", "Stay Fire"], playerLog.Lines);

        _host.Step();
        Assert.Equal(["Enter Player", "Stay Player", "Stay Player"], fireLog.Lines);
    }

    [Fact]
    public void Within_a_step_exits_come_first_then_enters_then_stays()
    {
        var fire = PhysicsScene.Add<BoxCollider>("Fire", Vector3.Zero, c => c.isTrigger = true);
        var fireLog = fire.gameObject.AddComponent<TriggerLog>();
        var stayer = PhysicsScene.Body("Stayer", Vector3.Zero, gravity: false);
        stayer.gameObject.AddComponent<SphereCollider>().radius = 0.1f;
        var leaver = PhysicsScene.Body("Leaver", Vector3.Zero, gravity: false);
        leaver.gameObject.AddComponent<SphereCollider>().radius = 0.1f;
        _host.Step();
        // The newcomer and the leaver both change between two steps, so a single step has one
        // exit, one enter and two stays to report.
        var comer = PhysicsScene.Body("Comer", Vector3.Zero, gravity: false);
        comer.gameObject.AddComponent<SphereCollider>().radius = 0.1f;
        leaver.transform.position = new Vector3(10f, 0f, 0f);
        // Drops the first step's lines, leaving only the step under test.
        fireLog.Lines.Clear();

        _host.Step();

        Assert.Equal(["Exit Leaver", "Enter Comer", "Stay Stayer", "Stay Comer"], fireLog.Lines);
    }

    [Fact]
    public void A_re_enabled_collider_enters_again()
    {
        var fire = PhysicsScene.Add<BoxCollider>("Fire", Vector3.Zero, c => c.isTrigger = true);
        var fireLog = fire.gameObject.AddComponent<TriggerLog>();
        var rb = PhysicsScene.Body("Player", Vector3.Zero, gravity: false);
        var body = rb.gameObject.AddComponent<SphereCollider>();
        _host.Step(2);
        body.enabled = false;
        _host.Step(2);
        body.enabled = true;
        _host.Step(2);

        // Folding joins neighbouring equal lines only, so the second Enter and Stay remain visible
        // after the Exit.
        Assert.Equal(["Enter Player", "Stay Player", "Exit Player", "Enter Player", "Stay Player"], fireLog.Folded());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // put away and brought back, as a pooled piece of wood is
    public void A_body_resting_inside_a_static_trigger_keeps_staying_instead_of_falling_asleep_out_of_it(bool reactivated)
    {
        PhysicsScene.Ground();
        var fire = PhysicsScene.Add<BoxCollider>("Fire", new Vector3(0f, 0.5f, 0f), c => { c.isTrigger = true; c.size = new Vector3(3f, 1f, 3f); });
        var fireLog = fire.gameObject.AddComponent<TriggerLog>();
        var rb = PhysicsScene.Body("Player", new Vector3(0f, 0.5f, 0f));
        rb.gameObject.AddComponent<BoxCollider>();
        if (reactivated)
        {
            _host.Step(5);
            rb.gameObject.SetActive(false);
            // A step while the body is inactive lets the old contact end before the log is
            // cleared; what follows must then start with a new Enter.
            _host.Step();
            rb.gameObject.SetActive(true);
            fireLog.Lines.Clear();
        }

        _host.Step(250); // five seconds: long enough to fall asleep

        Assert.Equal(["Enter Player", "Stay Player"], fireLog.Folded());
        // Folded looks the same whether stays go on or stop early, so they are counted. Of 250
        // steps, two are left as slack; a body that dropped out on falling asleep would miss far
        // more.
        Assert.True(fireLog.Count("Stay Player") >= 248);
    }

    /// <summary>
    /// The two boxes overlap and one is a trigger, but neither has a Rigidbody, so no callback is
    /// due.
    /// </summary>
    [Fact]
    public void Static_colliders_never_report_to_each_other()
    {
        var a = PhysicsScene.Add<BoxCollider>("A", Vector3.Zero, c => c.isTrigger = true);
        PhysicsScene.Add<BoxCollider>("B", new Vector3(0.5f, 0f, 0f));
        var log = a.gameObject.AddComponent<TriggerLog>();
        _host.Step(5);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The reach, with a radius of 2, encloses the capsule from the start, so an empty log can only
    /// come from leaving out pairs of the same body.
    /// </summary>
    [Fact]
    public void A_trigger_does_not_touch_the_colliders_of_its_own_body()
    {
        var rb = PhysicsScene.Body("Player", Vector3.Zero, gravity: false);
        rb.gameObject.AddComponent<CapsuleCollider>();
        var reach = PhysicsScene.Add<SphereCollider>("Reach", Vector3.Zero, c => { c.isTrigger = true; c.radius = 2f; }, rb.transform);
        var log = reach.gameObject.AddComponent<TriggerLog>();
        _host.Step(5);
        Assert.Empty(log.Lines);
    }
}
