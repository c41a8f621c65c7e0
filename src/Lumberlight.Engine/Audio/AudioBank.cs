using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Lumberlight.Engine.Audio;

/// <summary>The events the game can play: path to id, id to description.</summary>
public sealed class AudioBank
{
    // Namespace of the name-based ids, so the same path always gets the same id.
    private static readonly Guid PathNamespace = new("6f1d2c3a-8b4e-4f0a-9c5d-2e7b1a3f4c60");

    private readonly Dictionary<string, Guid> _ids = new(StringComparer.Ordinal);
    private readonly Dictionary<Guid, EventDescription> _events = [];
    private readonly List<EventDescription> _inOrder = [];

    /// <summary>Every event, in the order it was added.</summary>
    public IReadOnlyList<EventDescription> Events => _inOrder;

    /// <summary>Adds an event; a path can be added only once.</summary>
    public EventDescription Add(string path, SoundData sound, bool isLooping = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(sound);
        if (_ids.ContainsKey(path))
        {
            throw new ArgumentException($"The bank already has an event \"{path}\".", nameof(path));
        }

        var description = new EventDescription(GuidFromPath(path), path, sound, isLooping);
        _ids.Add(path, description.Id);
        _events.Add(description.Id, description);
        _inOrder.Add(description);
        return description;
    }

    public bool TryGetGuid(string path, out Guid id) => _ids.TryGetValue(path, out id);

    public bool TryGetDescription(Guid id, [NotNullWhen(true)] out EventDescription? description) =>
        _events.TryGetValue(id, out description);

    /// <summary>The stable id of a path: a name-based (version 5) GUID.</summary>
    public static Guid GuidFromPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = Encoding.UTF8.GetBytes(path);
        var data = new byte[16 + name.Length];
        PathNamespace.TryWriteBytes(data, bigEndian: true, out _);
        name.CopyTo(data, 16);

        Span<byte> hash = stackalloc byte[20];
        SHA1.HashData(data, hash);
        hash[6] = (byte)((hash[6] & 0x0F) | 0x50);
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        return new Guid(hash[..16], bigEndian: true);
    }
}
