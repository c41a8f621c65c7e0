namespace Lumberlight.Engine;

/// <summary>
/// Moves a component class earlier (negative) or later (positive) in creation and update order.
/// Components without the attribute have order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
