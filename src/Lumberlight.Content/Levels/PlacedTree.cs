namespace Lumberlight.Content.Levels;

/// <summary>A tree where the level puts it: placed by hand or scattered by a forest patch.</summary>
public readonly record struct PlacedTree(string Kind, float X, float Z, float Scale);
