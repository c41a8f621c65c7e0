using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;

namespace Lumberlight.Engine;

/// <summary>
/// Text files embedded in registered assemblies, found by name: "Localization" finds a resource such as
/// "Lumberlight.Content.Text.Localization.csv". A leading byte-order mark is removed; everything else,
/// line endings included, comes back as stored.
/// </summary>
public static class TextResources
{
    private static readonly string[] Extensions = [".csv", ".txt", ".json"];
    private static readonly Lock Gate = new();
    private static readonly List<Assembly> Assemblies = [];

    /// <summary>Adds an assembly to search (the content assembly registers itself). Registering twice does nothing.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Assemblies.Contains(assembly))
            {
                Assemblies.Add(assembly);
            }
        }
    }

    /// <summary>The resource's text, or null when no registered assembly has it.</summary>
    public static string? Load(string name) => TryLoad(name, out var text) ? text : null;

    public static bool TryLoad(string name, [NotNullWhen(true)] out string? text)
    {
        ArgumentNullException.ThrowIfNull(name);
        text = null;
        var wanted = name.Replace('/', '.').Replace('\\', '.');
        if (wanted.Length == 0)
        {
            return false;
        }

        foreach (var assembly in Registered())
        {
            if (Find(assembly, wanted) is { } resource && TryRead(assembly, resource, out text))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The text of the first resource whose name contains <paramref name="part"/> (letter case as written):
    /// assemblies in the order they were registered, each one's resources by name. Null when none does.
    /// </summary>
    public static string? LoadFirstContaining(string part)
    {
        ArgumentException.ThrowIfNullOrEmpty(part);
        foreach (var assembly in Registered())
        {
            var names = assembly.GetManifestResourceNames();
            Array.Sort(names, StringComparer.Ordinal);
            foreach (var resource in names)
            {
                if (resource.Contains(part, StringComparison.Ordinal) && TryRead(assembly, resource, out var text))
                {
                    return text;
                }
            }
        }

        return null;
    }

    private static Assembly[] Registered()
    {
        lock (Gate)
        {
            return [.. Assemblies];
        }
    }

    private static bool TryRead(Assembly assembly, string resource, [NotNullWhen(true)] out string? text)
    {
        using var stream = assembly.GetManifestResourceStream(resource);
        if (stream is null)
        {
            text = null;
            return false;
        }

        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return true;
    }

    private static string? Find(Assembly assembly, string wanted)
    {
        var names = assembly.GetManifestResourceNames();
        Array.Sort(names, StringComparer.Ordinal);
        foreach (var resource in names)
        {
            if (EndsWithName(resource, wanted))
            {
                return resource;
            }
        }

        foreach (var resource in names)
        {
            foreach (var extension in Extensions)
            {
                if (resource.EndsWith(extension, StringComparison.Ordinal)
                    && EndsWithName(resource.AsSpan(0, resource.Length - extension.Length), wanted))
                {
                    return resource;
                }
            }
        }

        return null;
    }

    // The name must match whole parts of the dotted resource name: "Table" finds "Texts.Table", not "Texts.MyTable".
    private static bool EndsWithName(ReadOnlySpan<char> resource, string wanted) =>
        resource.EndsWith(wanted, StringComparison.Ordinal)
        && (resource.Length == wanted.Length || resource[resource.Length - wanted.Length - 1] == '.');
}
