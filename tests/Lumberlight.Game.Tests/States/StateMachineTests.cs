/*
 * Fixes the order in which the state machine exits, switches and enters its states. The nested
 * states A and B write their calls to the test's shared log, together with the machine's current
 * state at that moment, so one list comparison covers both order and timing. States are registered
 * as objects but selected by type, so a type has to be added before it can be set.
 */
using Game.Scripts.States;

namespace Lumberlight.Game.Tests.States;

public sealed class StateMachineTests
{
    private readonly List<string> _log = [];
    private readonly StateMachine _machine = new();

    [Fact]
    public void A_new_machine_has_no_current_state_and_registering_enters_nothing()
    {
        Assert.Null(_machine.CurrentState);
        _machine.AddState(new A(this));
        _machine.Update();
        Assert.Null(_machine.CurrentState);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_switch_exits_the_old_state_before_the_new_one_enters_already_current()
    {
        var a = new A(this);
        var b = new B(this);
        _machine.AddState(a);
        _machine.AddState(b);
        _machine.SetState<A>();
        _machine.Update();
        _machine.SetState<B>();
        _machine.Update();
        Assert.Equal(["A.enter(current A)", "A.update", "A.exit", "B.enter(current B)", "B.update"], _log);
    }

    [Fact]
    public void Setting_the_current_type_again_exits_and_enters_the_same_object()
    {
        _machine.AddState(new A(this));
        _machine.SetState<A>();
        _machine.SetState<A>();
        // There is no shortcut for the type that is already current: setting it restarts the
        // state, so its exit and enter code must bear being run repeatedly.
        Assert.Equal(["A.enter(current A)", "A.exit", "A.enter(current A)"], _log);
    }

    [Fact]
    public void A_state_switching_from_its_own_handler_is_exited_before_the_handler_returns()
    {
        var a = new A(this);
        _machine.AddState(a);
        _machine.AddState(new B(this));
        _machine.SetState<A>();
        a.SwitchToB();
        // SetState works at once and is not queued. The rest of A's handler runs after A has been
        // exited and B entered, so code after a switch must not assume its state is still current.
        Assert.Equal(["A.enter(current A)", "A.exit", "B.enter(current B)", "A.handler done(current B)"], _log);
    }

    [Fact]
    public void Registering_a_type_twice_fails_and_keeps_the_first_state()
    {
        var first = new A(this);
        _machine.AddState(first);
        Assert.Throws<ArgumentException>(() => _machine.AddState(new A(this)));
        _machine.SetState<A>();
        // The rejected second A did not replace the registered one, so the type still leads to the
        // first object.
        Assert.Same(first, _machine.CurrentState);
    }

    [Fact]
    public void Setting_an_unregistered_type_fails_after_exiting_the_current_state()
    {
        var a = new A(this);
        _machine.AddState(a);
        _machine.SetState<A>();
        Assert.Throws<KeyNotFoundException>(() => _machine.SetState<B>());
        Assert.Same(a, _machine.CurrentState);
        // The old state is exited before the new type is looked up. When the lookup throws,
        // CurrentState still names A although A.exit has already run.
        Assert.Equal(["A.enter(current A)", "A.exit"], _log);
    }

    private abstract class Logged(StateMachineTests owner, string name) : IState
    {
        protected StateMachineTests Owner => owner;

        /// <summary>
        /// Logging the current state from inside Enter proves that the machine assigns it before
        /// calling Enter.
        /// </summary>
        public void Enter() => owner._log.Add($"{name}.enter(current {Current()})");

        public void Exit() => owner._log.Add(name + ".exit");

        public void Update() => owner._log.Add(name + ".update");

        protected string Current() => owner._machine.CurrentState?.GetType().Name ?? "none";
    }

    private sealed class A(StateMachineTests owner) : Logged(owner, "A")
    {
        public void SwitchToB()
        {
            Owner._machine.SetState<B>();
            // Written after SetState returns, so its place in the log shows how much of the switch
            // was finished by then.
            Owner._log.Add($"A.handler done(current {Current()})");
        }
    }

    private sealed class B(StateMachineTests owner) : Logged(owner, "B");
}
