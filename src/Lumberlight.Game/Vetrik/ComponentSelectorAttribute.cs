namespace Vetrik;

/// <summary>
/// Editor marker for a component reference: the choices offered are the components of the object itself.
/// It changes nothing while the game runs.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ComponentSelectorAttribute : Attribute;
