using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumberlight.Content.Levels;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>
/// Every shipped level file writes out every value the level reader knows, so none of them quietly takes a
/// default from the code: the file's keys are compared with the reader's sections by reflection, so a field
/// added to a section later fails here until the shipped files carry it.
/// </summary>
public sealed class CompleteLevelFileTests
{
    // What a level may leave out on purpose: only the first level has a guide.
    private static readonly HashSet<(Type, string)> MayBeLeftOut = [(typeof(LevelFile), nameof(LevelFile.tutorial))];

    private static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static TheoryData<string> ShippedFiles() => [.. LevelCatalog.Shipped().Levels.Select(l => l.File)];

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_level_states_every_value_the_reader_knows(string file)
    {
        var leftOut = LeftOut(Shipped(file));
        Assert.True(leftOut.Count == 0, file + " leaves out:\n" + string.Join('\n', leftOut));
    }

    [Fact]
    public void A_value_left_out_anywhere_is_named_with_its_place()
    {
        var level = JsonNode.Parse(Shipped("first-light.json"), documentOptions: Comments)!.AsObject();
        level.Remove("pool");
        level["player"]!["axe"]!.AsObject().Remove("cooldown");
        level["fire"]!["torch"]!["flame"]!["glow"]!["keys"]![1]!.AsObject().Remove("inTangent");
        level["forests"]![0]!.AsObject().Remove("kinds");
        level["tree"]!["health"]!.AsObject().Remove("current");
        level.Remove("tutorial");

        Assert.Equal(
            ["$.player.axe.cooldown", "$.fire.torch.flame.glow.keys[1].inTangent", "$.forests[0].kinds", "$.tree.health.current", "$.pool"],
            LeftOut(level.ToJsonString()));
    }

    [Fact]
    public void Every_shipped_level_validates_and_gives_the_torches_its_plan_needs()
    {
        var catalog = LevelCatalog.Shipped();
        Assert.Empty(catalog.Errors);
        foreach (var (file, level) in catalog.Levels)
        {
            var needed = TorchPlan.For(level).TorchesNeeded;
            Assert.True(LevelLayout.TorchesGiven(level) >= needed, $"{file} gives {LevelLayout.TorchesGiven(level)} torches, its plan needs {needed}");
        }
    }

    private static string Shipped(string file)
    {
        using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream("Levels/" + file)
            ?? throw new InvalidOperationException(file + " is not shipped");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static List<string> LeftOut(string json)
    {
        using var document = JsonDocument.Parse(json, Comments);
        var leftOut = new List<string>();
        Walk(document.RootElement, typeof(LevelFile), "$", leftOut);
        return leftOut;
    }

    // Walks the file alongside the reader's types: every settable field of a section must be there.
    private static void Walk(JsonElement node, Type type, string at, List<string> leftOut)
    {
        if (type.IsArray && node.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in node.EnumerateArray())
            {
                Walk(item, type.GetElementType()!, $"{at}[{i++}]", leftOut);
            }

            return;
        }

        if (type.Namespace != typeof(LevelFile).Namespace)
        {
            // A value the walk cannot look into (a list other than an array, a type from elsewhere) would hide
            // the fields inside it: name it, so the walk is taught about it rather than passing it by.
            if (!(type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsArray))
            {
                leftOut.Add($"{at} (a {type.Name}, which this check cannot look into)");
            }

            return;
        }

        if (node.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var field in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
        {
            if (node.TryGetProperty(field.Name, out var value))
            {
                Walk(value, Nullable.GetUnderlyingType(field.PropertyType) ?? field.PropertyType, at + "." + field.Name, leftOut);
            }
            else if (!MayBeLeftOut.Contains((type, field.Name)))
            {
                leftOut.Add(at + "." + field.Name);
            }
        }
    }
}
