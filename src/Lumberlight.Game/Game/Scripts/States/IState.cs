namespace Game.Scripts.States;

/// <summary>One state of a <see cref="StateMachine"/>.</summary>
public interface IState
{
    /// <summary>The state has just become current: subscribe to what it listens to.</summary>
    void Enter();

    /// <summary>The state is about to stop being current: undo what <see cref="Enter"/> did.</summary>
    void Exit();

    /// <summary>One frame has passed while this state is current.</summary>
    void Update();
}
