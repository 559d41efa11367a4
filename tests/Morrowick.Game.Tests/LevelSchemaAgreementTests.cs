/*
 * Feeds 3000 mutated level files to the level reader and to the JSON schema and compares the
 * verdicts. The mutations start from the shipped levels and one full sample; Read gives the
 * reader's verdict, Validate the schema's, and a Tally counts the outcomes. A file that only the
 * reader rejects passes if its error message matches an entry in ReaderOnlyRules, while a file
 * that only the schema rejects fails the test. A separate test walks the schema file itself with
 * StrictCheck, collecting what a strict validator would refuse.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using CsCheck;
using Json.Schema;
using Morrowick.Engine;
using Morrowick.Game.Level;
using Xunit.Abstractions;

namespace Morrowick.Game.Tests;

/// <summary>
/// The level reader and the published schema judge a few thousand mutated level files alike: both accept
/// or both reject, except where the reader applies a rule the schema cannot say, each named below.
/// </summary>
public sealed class LevelSchemaAgreementTests(ITestOutputHelper output)
{
    private const int Files = 3000;

    private static readonly string Folder = Path.Combine(EngineHost.FindContentRoot(), LevelFile.Folder);
    /// <summary>
    /// Parsed once and shared by the evaluations of the mutated files, which would otherwise each
    /// read and build the schema again.
    /// </summary>
    private static readonly JsonSchema Schema = JsonSchema.FromText(File.ReadAllText(Path.Combine(Folder, LevelFile.SchemaFileName)));

    /// <summary>
    /// Rules only the reader applies, by name, with how its message shows them: they compare one field with
    /// another or with the track's geometry, or judge the text itself.
    /// </summary>
    public static readonly (string Rule, Func<string, bool> Shows)[] ReaderOnlyRules =
    [
        ("objects stand after the run-up and before the finish line", m => m.Contains("is before the run-up") || m.Contains("is past the finish line")),
        ("objects stay inside the track's width", m => m.Contains("is off the track") || m.Contains("slides the object off the track")),
        ("the finish line leaves room for the ramp", m => m.Contains("finishLine.distance") && m.Contains("leaves less than")),
        ("a coin row ends before the finish line", m => m.Contains("the row of")),
        ("track nodes stand apart, climb and turn within limits", m => m.Contains("from the point before") || m.Contains("climbs or drops") || m.Contains("degrees from the segment before")),
        ("depth is at most half the track's width", m => m.Contains("track.profile.depth: ") && m.Contains("is outside 0 to")),
        ("a barrier is no wider than the track", m => m.Contains(".width: ") && m.Contains("barriers[")),
        ("a slide's amplitude is within the track's width", m => m.Contains(".slide.amplitude: ") && m.Contains("is outside 0 to")),
        ("a ramp rises at most 0.8 of its length", m => m.Contains("levelEnd.ramp.height: ")),
        ("jump.height is at most jump.length", m => m.Contains("levelEnd.jump.height: ")),
        ("the fall reaches the landmark ground", m => m.Contains("does not reach the landmark ground")),
        ("maxSpeed is above minSpeed", m => m.Contains("must be above minSpeed")),
        ("one coin multiplier per landmark", m => m.Contains("landmarks; give one per landmark")),
        ("a field is given once", m => m.Contains("is given twice")),
        ("texts are whole UTF-16 (no lone surrogate)", m => m.Contains("surrogate")),
    ];

    /// <summary>
    /// The seed levels for the mutations, keyed by file name. The sample is added because it holds
    /// each kind of object, so mutations can reach fields that no shipped level need contain.
    /// </summary>
    private static Dictionary<string, string> ShippedAndSample()
    {
        var levels = LevelFile.FilesIn(Folder).ToDictionary(f => Path.GetFileName(f)!, File.ReadAllText);
        levels["sample.json"] = LevelSchemaSample.Full;
        return levels;
    }

    /// <summary>
    /// Counts for one run. When the test passes, Both, BothRejected and the sum of ReaderOnly add
    /// up to Total, because a file leaves the sampling callback by just one of those three ways.
    /// </summary>
    private sealed class Tally
    {
        public int Both, BothRejected, Total;
        public readonly ConcurrentDictionary<string, int> ReaderOnly = new();
        public readonly ConcurrentDictionary<LevelMutationKind, int> Kinds = new();
    }

    [Fact]
    public void Reader_and_schema_accept_and_reject_the_same_mutated_levels_but_for_the_named_rules()
    {
        var tally = new Tally();
        LevelMutations.Gen(ShippedAndSample()).Sample(m =>
        {
            var (reader, readerError) = Read(m);
            var (schema, schemaNote) = Validate(m);
            lock (tally)
            {
                tally.Total++;
                tally.Kinds.AddOrUpdate(m.Kind, 1, (_, n) => n + 1);
                // Agreement ends the callback here, and return also releases the lock. What gets
                // past this block is a disagreement: exactly one of the two accepted the file.
                if (reader && schema) { tally.Both++; return; }
                if (!reader && !schema) { tally.BothRejected++; return; }
            }
            // After this assertion only one case is left, the reader rejecting what the schema
            // accepts, so readerError is not null below.
            Assert.False(reader && !schema, $"{m}: the reader accepts what the schema rejects ({schemaNote})\n{Short(m.Text)}");
            // The first matching rule gets the count, so a message that fits two entries is listed
            // under the earlier one. With no match, FirstOrDefault returns a default tuple whose
            // Rule is null, which the next assertion reports. Rewording a reader message can
            // therefore fail this test without any change in the rule.
            var rule = ReaderOnlyRules.FirstOrDefault(r => r.Shows(readerError!));
            Assert.True(rule.Rule is not null, $"{m}: the schema accepts what the reader rejects for a rule not named here: {readerError}\n{Short(m.Text)}");
            tally.ReaderOnly.AddOrUpdate(rule.Rule!, 1, (_, n) => n + 1);
        }, iter: Files, threads: 1);

        output.WriteLine($"{tally.Total} mutated level files: {tally.Both} accepted by both, {tally.BothRejected} rejected by both, "
            + $"{tally.ReaderOnly.Values.Sum()} rejected by the reader alone under a named rule");
        foreach (var (rule, n) in tally.ReaderOnly.OrderBy(p => p.Key, StringComparer.Ordinal)) output.WriteLine($"  {n,5}  {rule}");
        foreach (var (kind, n) in tally.Kinds.OrderBy(p => p.Key)) output.WriteLine($"  {kind}: {n}");
        Assert.Equal(Files, tally.Total);
        // Agreement proves little if nearly all files fall on one side. With 3000 files, more than
        // 150 must be accepted by both and more than 750 rejected by both.
        Assert.True(tally.Both > Files / 20, $"only {tally.Both} mutated files were valid: the mutations say little about acceptance");
        Assert.True(tally.BothRejected > Files / 4, $"only {tally.BothRejected} mutated files were rejected by both");
    }

    /// <summary>
    /// Decoding belongs to the reader's verdict, so bytes that Decode refuses count as a rejection.
    /// Only LevelFileException means rejected; another exception type escapes and fails the test as
    /// a crash of the reader.
    /// </summary>
    private static (bool Ok, string? Error) Read(LevelMutation m)
    {
        try
        {
            LevelFile.Parse(LevelFile.Decode(m.Bytes, "mutated.json"), "mutated.json");
            return (true, null);
        }
        catch (LevelFileException e) { return (false, e.Message); }
    }

    /// <summary>The schema's verdict on the bytes as a validator gets them: parsed as JSON (which refuses bytes that are not UTF-8).</summary>
    private static (bool Ok, string Note) Validate(LevelMutation m)
    {
        JsonDocument doc;
        // The same leniency as for shipped levels: comments and trailing commas are no reason for
        // a rejection here.
        try { doc = JsonDocument.Parse(m.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { return (false, "not JSON: " + e.Message); }
        // The evaluation reads from the document's memory, so the document stays open until the
        // verdict and its note are built.
        using (doc)
        {
            try
            {
                // The list format puts the results in one flat Details list, which the next line
                // filters for entries with errors. The note is only used in failure messages.
                var result = Schema.Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
                return (result.IsValid, string.Join("; ", (result.Details ?? []).Where(d => d.Errors is not null).SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}"))));
            }
            catch (InvalidOperationException e) when (e.Message.Contains("UTF-8", StringComparison.Ordinal))
            {
                // JSON text is UTF-8; one that is not is no JSON document for any validator.
                return (false, "not UTF-8: " + e.Message);
            }
            catch (InvalidOperationException e) when (e.Message.Contains("surrogate", StringComparison.Ordinal))
            {
                // The validator cannot read such a text at all; as JSON Schema works on text, the schema says nothing for it.
                return (true, "a lone surrogate the validator cannot read");
            }
        }
    }

    /// <summary>
    /// Keeps a failure message readable: a text of 1000 characters shows its first 400 and then
    /// three dots.
    /// </summary>
    private static string Short(string text) => text.Length > 400 ? text[..400] + "..." : text;

    [Fact]
    public void The_schema_compiles_in_a_strict_validator()
    {
        // A strict validator (Ajv's strict mode) refuses a schema that names, in "required", a property it
        // does not declare beside it, uses an unknown keyword, or applies a type's keyword without the type.
        var problems = new List<string>();
        // Problems are gathered in a list instead of stopping at the first, so one failing run
        // shows them all with their paths.
        StrictCheck(JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, LevelFile.SchemaFileName))).RootElement, "#", problems);
        Assert.Empty(problems);
    }

    /// <summary>
    /// The keywords StrictCheck lets through. A new keyword that itself holds schemas needs more
    /// than an entry here: StrictCheck must also descend into it, or its contents go unchecked.
    /// </summary>
    private static readonly HashSet<string> Keywords =
    [
        "$schema", "title", "description", "type", "additionalProperties", "required", "properties", "items", "minItems", "maxItems",
        "minLength", "maxLength", "pattern", "minimum", "maximum", "exclusiveMinimum", "exclusiveMaximum", "enum", "oneOf", "not", "default",
    ];

    /// <summary>
    /// The type that must stand beside a keyword. Keywords missing from this table, such as "enum"
    /// or "oneOf", are accepted without a type.
    /// </summary>
    private static readonly Dictionary<string, string> TypeOfKeyword = new()
    {
        ["required"] = "object", ["properties"] = "object", ["additionalProperties"] = "object",
        ["items"] = "array", ["minItems"] = "array", ["maxItems"] = "array",
        ["minLength"] = "string", ["maxLength"] = "string", ["pattern"] = "string",
        ["minimum"] = "number", ["maximum"] = "number", ["exclusiveMinimum"] = "number", ["exclusiveMaximum"] = "number",
    };

    /// <summary>
    /// Checks one schema object, then calls itself for the schemas under "properties", "items",
    /// "not" and "oneOf". The argument at is the path so far, for example
    /// "#/properties/coins/items", and only serves the messages.
    /// </summary>
    private static void StrictCheck(JsonElement schema, string at, List<string> problems)
    {
        // A schema may also be plain true or false, which has no keywords to check.
        if (schema.ValueKind != JsonValueKind.Object) return;
        // GetString expects a single type name; a list of types would throw here.
        string? type = schema.TryGetProperty("type", out var t) ? t.GetString() : null;
        foreach (var p in schema.EnumerateObject())
        {
            if (!Keywords.Contains(p.Name)) problems.Add($"{at}: unknown keyword '{p.Name}'");
            // The type has to be in the same object as the keyword, not in a parent. "integer"
            // satisfies the number keywords: { "type": "integer", "minimum": 1 } passes, while {
            // "minimum": 1 } alone is reported.
            if (TypeOfKeyword.TryGetValue(p.Name, out var needs) && type != needs && !(needs == "number" && type == "integer"))
                problems.Add($"{at}: '{p.Name}' without \"type\": \"{needs}\"");
        }
        // Each required name is looked up in the "properties" of this same object. Without a
        // "properties" there, each name is reported, also inside a "not" or "oneOf" branch whose
        // parent declares it.
        if (schema.TryGetProperty("required", out var required))
            foreach (var r in required.EnumerateArray())
                if (!schema.TryGetProperty("properties", out var props) || !props.TryGetProperty(r.GetString()!, out _))
                    problems.Add($"{at}: required property '{r.GetString()}' is not declared beside it");
        // The names under "properties" are level fields, not keywords, so only their values are
        // checked.
        if (schema.TryGetProperty("properties", out var properties))
            foreach (var p in properties.EnumerateObject()) StrictCheck(p.Value, $"{at}/properties/{p.Name}", problems);
        if (schema.TryGetProperty("items", out var items)) StrictCheck(items, $"{at}/items", problems);
        if (schema.TryGetProperty("not", out var not)) StrictCheck(not, $"{at}/not", problems);
        if (schema.TryGetProperty("oneOf", out var oneOf))
        {
            int i = 0;
            // The index keeps the branches apart in the messages, as in "#/oneOf/0" and
            // "#/oneOf/1".
            foreach (var s in oneOf.EnumerateArray()) StrictCheck(s, $"{at}/oneOf/{i++}", problems);
        }
    }
}
