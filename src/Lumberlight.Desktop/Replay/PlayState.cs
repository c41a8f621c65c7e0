/*
 * Samples the player's state from the running game, stores it with a frame and compares it with a
 * recorded one. Of reaches the player through the level manager's current level and falls back to
 * None when there is none. Difference reports the first mismatch as text, while Write and Read
 * keep a fixed field order.
 */
using System.Globalization;
using System.Numerics;
using Lumberlight.Engine;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Desktop.Replay;

/// <summary>Where the game stands after a frame: the player's position, health and inventory.</summary>
internal readonly record struct PlayState(bool HasPlayer, Vector3 Position, float Health, int Wood, int Torches)
{
    /// <summary>How far a replayed position or health may stray before it counts as different.</summary>
    public const float Tolerance = 0.01f;

    /// <summary>
    /// HasPlayer is false and the numbers are zero, so two None states compare as equal.
    /// </summary>
    public static readonly PlayState None = default;

    public static PlayState Of(GameHost host)
    {
        var manager = EngineObject.FindFirstObjectByType<Manager>();
        // A missing manager, a missing level and a destroyed level all end in null, and so count
        // as no player.
        var health = manager?.CurrentLevel is { IsDestroyed: false } level ? level.playerHealth : null;
        if (health is null || health.IsDestroyed)
        {
            return None;
        }

        var inventory = health.gameObject.GetComponent<Game.Scripts.Inventory.Inventory>();
        // A player without an inventory counts as holding 0 of both items.
        return new PlayState(
            true,
            health.transform.position,
            health.CurrentHealth,
            inventory?.GetItemsCount("Wood") ?? 0,
            inventory?.GetItemsCount("Torch") ?? 0);
    }

    /// <summary>What differs from <paramref name="recorded"/> beyond the tolerance, or null.</summary>
    public string? Difference(PlayState recorded)
    {
        // Presence is compared first, since the other fields mean nothing without a player.
        if (HasPlayer != recorded.HasPlayer)
        {
            return HasPlayer ? "a player is playing where the recording had none" : "no player is playing where the recording had one";
        }

        // This is the straight-line distance, not a limit per axis: 0.005 off passes, 0.02 does
        // not.
        if (Vector3.Distance(Position, recorded.Position) > Tolerance)
        {
            return $"the player is at {Show(Position)} instead of {Show(recorded.Position)}";
        }

        if (MathF.Abs(Health - recorded.Health) > Tolerance)
        {
            return $"the player's health is {Health.ToString("0.###", CultureInfo.InvariantCulture)} instead of {recorded.Health.ToString("0.###", CultureInfo.InvariantCulture)}";
        }

        // Item counts are whole numbers and must match exactly.
        if (Wood != recorded.Wood || Torches != recorded.Torches)
        {
            return $"the inventory holds {Wood} wood and {Torches} torches instead of {recorded.Wood} and {recorded.Torches}";
        }

        return null;
    }

    public void Write(BinaryWriter w)
    {
        // Takes 25 bytes: one for the flag and four for each of the six numbers.
        w.Write(HasPlayer);
        w.Write(Position.X);
        w.Write(Position.Y);
        w.Write(Position.Z);
        w.Write(Health);
        w.Write(Wood);
        w.Write(Torches);
    }

    public static PlayState Read(BinaryReader r) =>
        new(r.ReadBoolean(), new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()), r.ReadSingle(), r.ReadInt32(), r.ReadInt32());

    private static string Show(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}
