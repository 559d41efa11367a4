/*
 * Compares the schema file with the level reader field by field, limit by limit and on a few bad
 * values, then validates the shipped levels. The tests share one path notation, such as
 * "barriers[1].swing": Resolve follows it through a level, SchemaAt through the schema. Field
 * names are taken from the reader's own error message, so the wording of that message is part of
 * what these tests rely on. Evaluate and Errors also serve LevelGeneratorTests.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;

namespace Morrowick.Game.Tests;

/// <summary>The published level schema and the level reader agree, and every shipped level passes both.</summary>
public class LevelSchemaTests
{
    private static readonly string Folder = Path.Combine(EngineHost.FindContentRoot(), LevelFile.Folder);
    private static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Parsed anew on each call, so a caller gets a tree of its own.
    /// </summary>
    private static JsonNode SchemaNode() => JsonNode.Parse(File.ReadAllText(Path.Combine(Folder, LevelFile.SchemaFileName)))!;

    // A level that holds every kind of object the format has, so an unknown field can be put into each.
    private const string Full = LevelSchemaSample.Full;

    /// <summary>
    /// The empty path is the level itself. Barrier 0 of the sample slides and barrier 1 swings,
    /// hence the two indexes; a path must exist in the sample, because the test adds a field there.
    /// </summary>
    public static TheoryData<string> ObjectPaths() => new()
    {
        "", "track", "track.profile", "player", "skaters[0]", "coins[0]", "barriers[0]", "barriers[0].slide", "barriers[1].swing",
        "slicers[0]", "slicers[0].slide", "finishLine", "levelEnd", "levelEnd.ramp", "levelEnd.jump", "levelEnd.fall",
        "levelEnd.finalStage", "levelEnd.tuning", "look",
    };

    [Fact]
    public void The_full_level_passes_the_reader_and_the_schema()
    {
        LevelFile.Parse(Full, "full.json");
        var result = Evaluate(JsonDocument.Parse(Full).RootElement);
        Assert.True(result.IsValid, Errors(result));
    }

    [Theory]
    [MemberData(nameof(ObjectPaths))]
    public void The_schema_names_the_fields_the_reader_knows(string path)
    {
        // The reader lists the fields it knows when it meets one it does not.
        var level = JsonNode.Parse(Full)!;
        Resolve(level, path).AsObject()["zzUnknown"] = 1;
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(level.ToJsonString(), "full.json"));
        // The marker "(known: " is 8 characters long and ^1 drops the closing bracket, so a
        // message ending in "(known: angle, period)" gives "angle, period". The list has to be the
        // last thing in the message.
        string known = e.Message[(e.Message.IndexOf("(known: ", StringComparison.Ordinal) + 8)..^1];
        var readerFields = known.Split(", ").Order(StringComparer.Ordinal).ToArray();

        // Both sides are sorted ordinally, so only the set of names counts and not the order in
        // which either side lists them.
        var schemaFields = SchemaAt(SchemaNode(), path)["properties"]!.AsObject().Select(p => p.Key).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(readerFields, schemaFields);
        Assert.False(SchemaAt(SchemaNode(), path)["additionalProperties"]!.GetValue<bool>(), $"{path}: the schema must reject unknown fields too");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Theory), MemberType = typeof(ShippedLevels))]
    public void Every_shipped_level_passes_the_schema_it_names(string fileName)
    {
        string text = File.ReadAllText(Path.Combine(Folder, fileName));
        using var doc = JsonDocument.Parse(text, Comments);
        // The level must name the very schema it is checked against below.
        Assert.Equal(LevelFile.SchemaFileName, doc.RootElement.GetProperty("$schema").GetString());
        var result = Evaluate(doc.RootElement);
        Assert.True(result.IsValid, $"{fileName}: {Errors(result)}");
    }

    /// <summary>
    /// Path, schema keyword and the reader's value for it. These paths are looked up only in the
    /// schema, where the index plays no part, so "barriers[0].swing" works although the sample's
    /// first barrier has no swing.
    /// </summary>
    public static TheoryData<string, string, double> Limits() => new()
    {
        { "player.forwardSpeed", "maximum", LevelLimits.MaxForwardSpeed },
        { "player.boardPoints", "maximum", LevelLimits.MaxBoardPoints },
        { "track.profile.width", "minimum", LevelLimits.MinTrackWidth },
        { "track.profile.width", "maximum", LevelLimits.MaxTrackWidth },
        { "track.nodes", "minItems", LevelLimits.MinNodes },
        { "coins[0].count", "maximum", LevelLimits.MaxCoinRow },
        { "barriers[0].strength", "maximum", LevelLimits.MaxBarrierStrength },
        { "slicers[0].slide.period", "minimum", LevelLimits.MinMotionPeriod },
        { "slicers[0].slide.period", "maximum", LevelLimits.MaxMotionPeriod },
        { "barriers[0].swing.angle", "maximum", LevelLimits.MaxSwingDegrees },
        { "levelEnd.landmarks", "maxItems", LevelLimits.MaxLandmarks },
        { "levelEnd.jump.length", "minimum", LevelLimits.MinJumpLength },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void The_schema_states_the_readers_limits(string path, string keyword, double limit)
    {
        var node = SchemaAt(SchemaNode(), path)[keyword];
        Assert.NotNull(node);
        // A float limit widened to double picks up digits (0.1f becomes 0.10000000149), so four
        // decimals are compared.
        Assert.Equal(limit, node!.GetValue<double>(), 4);
    }

    [Theory]
    [InlineData("slicers[0].slide.period", "0.1")]
    [InlineData("barriers[1].swing.angle", "120")]
    [InlineData("look.scenery", "\"moon\"")]
    [InlineData("player.forwardSpeed", "25")]
    public void A_value_the_reader_rejects_the_schema_rejects_too(string path, string json)
    {
        var level = JsonNode.Parse(Full)!;
        int dot = path.LastIndexOf('.');
        // Splits at the last dot: "slicers[0].slide.period" sets "period" on the object
        // "slicers[0].slide". The path needs at least one dot, as the slice would throw without
        // it.
        Resolve(level, path[..dot]).AsObject()[path[(dot + 1)..]] = JsonNode.Parse(json);
        string text = level.ToJsonString();
        // The edited field is the only change to a level that passes both checks, so a rejection
        // on either side comes from that value.
        Assert.Throws<LevelFileException>(() => LevelFile.Parse(text, "full.json"));
        var result = Evaluate(JsonDocument.Parse(text).RootElement);
        Assert.False(result.IsValid);
    }

    /// <summary>
    /// Builds the schema from the file on each call. The list output is what lets Errors find the
    /// messages in a flat Details list.
    /// </summary>
    internal static EvaluationResults Evaluate(JsonElement level) =>
        JsonSchema.FromText(SchemaNode().ToJsonString()).Evaluate(level, new EvaluationOptions { OutputFormat = OutputFormat.List });

    /// <summary>
    /// Walks a level along a path: "barriers[1].swing" goes to "barriers", then element 1, then
    /// "swing". A missing step is not reported by name; it fails as a null reference or a bad
    /// index.
    /// </summary>
    private static JsonNode Resolve(JsonNode root, string path)
    {
        JsonNode node = root;
        if (path.Length == 0) return node;
        foreach (string part in path.Split('.'))
        {
            int open = part.IndexOf('[');
            node = open < 0 ? node[part]! : node[part[..open]]![int.Parse(part[(open + 1)..^1])]!;
        }
        return node;
    }

    /// <summary>
    /// Walks the schema along the same path, stepping through "properties" for a name and "items"
    /// for an index, whatever its number. References and "oneOf" branches are not followed, so the
    /// nested objects must be written in place.
    /// </summary>
    private static JsonNode SchemaAt(JsonNode schema, string path)
    {
        JsonNode node = schema;
        if (path.Length == 0) return node;
        foreach (string part in path.Split('.'))
        {
            int open = part.IndexOf('[');
            node = node["properties"]![open < 0 ? part : part[..open]]!;
            if (open >= 0) node = node["items"]!;
        }
        return node;
    }

    /// <summary>
    /// Joins the messages as "location: text"; entries without errors are skipped, and a valid
    /// result normally gives an empty text.
    /// </summary>
    internal static string Errors(EvaluationResults r) =>
        string.Join("; ", (r.Details ?? new List<EvaluationResults>()).Where(d => d.Errors is not null)
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")));
}
