namespace Lumberlight.Engine;

/// <summary>Stored with the object but not shown to level designers.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInInspectorAttribute : Attribute;
