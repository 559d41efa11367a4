/*
 * Checks the level file reader: the values it yields, the input it refuses and the place its
 * errors name. The table of broken fields starts from one valid level, changes it through Mutate
 * and expects a LevelFileException whose message begins with the file name and the path of the
 * field. Mutate walks a dotted path with Step and returns new JSON text, so no case affects
 * another. Input that a JSON tree cannot carry, such as a repeated field or a wrong byte, is made
 * by editing text or bytes. The shipped levels are read as well.
 */
using System.Text.Json.Nodes;
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;

namespace Morrowick.Game.Tests;

public class LevelFileTests
{
    /// <summary>
    /// Only a label for messages when text is parsed. The name hides System.IO.File in this class,
    /// so file calls below are written out in full.
    /// </summary>
    private const string File = "content/levels/test.json";

    // A small valid level; each case below breaks one thing in it.
    private const string Valid = """
    {
      "name": "Test",
      "track": { "nodes": [[0, 0, 0], [0, 0, 60], [0, 0, 130]], "profile": { "width": 6, "depth": 0.8 } },
      "player": { "forwardSpeed": 9 },
      "skaters": [ { "distance": 20, "offset": 1 }, { "distance": 40 } ],
      "coins": [ { "distance": 30, "count": 3 } ],
      "barriers": [ { "distance": 60, "strength": 2, "width": 2 } ],
      "slicers": [ { "distance": 80, "offset": -2 } ],
      "finishLine": { "distance": 120 },
      "levelEnd": { "landmarks": ["100", "200"] }
    }
    """;

    /// <summary>
    /// Returns the valid level as JSON text with one field changed. A C# null removes the field,
    /// while the text "null" writes a JSON null; the table uses both. For skaters[1].distance the
    /// loop stops at the second skater, and the last part, distance, is set there.
    /// </summary>
    private static string Mutate(string path, string? json)
    {
        var root = JsonNode.Parse(Valid)!;
        string[] parts = path.Split('.');
        JsonNode node = root;
        for (int i = 0; i < parts.Length - 1; i++) node = Step(node, parts[i]);
        string last = parts[^1];
        // JsonNode.Parse returns null for the text "null" as well, so the branches below must test
        // json, not value, to tell a removal from a null value.
        var value = json is null ? null : JsonNode.Parse(json);
        // A last part such as nodes[2] replaces an entry in place: the array must exist and
        // already hold that index, since nothing is appended.
        if (last.EndsWith(']'))
        {
            int open = last.IndexOf('[');
            var arr = Step(node, last[..open]).AsArray();
            arr[int.Parse(last[(open + 1)..^1])] = value;
        }
        else if (json is null) node.AsObject().Remove(last);
        else node[last] = value;
        // Written without spaces after colons; a later text replacement on the result has to
        // search for that form.
        return root.ToJsonString();
    }

    /// <summary>
    /// Goes one level down. A plain name that is absent gets an empty object, so
    /// levelEnd.tuning.minJump can be set although the valid level has no tuning; an indexed part
    /// must already exist.
    /// </summary>
    private static JsonNode Step(JsonNode node, string part)
    {
        int open = part.IndexOf('[');
        if (open < 0) return node[part] ??= new JsonObject();
        return node[part[..open]]![int.Parse(part[(open + 1)..^1])]!;
    }

    [Fact]
    public void The_valid_level_reads_with_its_values()
    {
        var level = LevelFile.Parse(Valid, File);
        Assert.Equal("Test", level.Name);
        Assert.Equal(2, level.Skaters.Count);
        Assert.Equal(1f, level.Skaters[0].Offset);
        Assert.Equal(3, level.Coins[0].Count);
        Assert.Equal(2, level.Barriers[0].Strength);
        Assert.Equal(120f, level.FinishLineDistance);
        // Two straight segments, 60 and 70 long, compared to two decimals.
        Assert.Equal(130f, level.Path.Length, 2);
        Assert.Equal(new[] { "100", "200" }, level.LevelEnd.Landmarks);
    }

    /// <summary>
    /// The valid level sets forwardSpeed alone for the player and has no levelEnd tuning. Comparing
    /// with the components' own defaults means a changed default needs no edit here, but a separate
    /// copy of it in the reader would show once the two differ.
    /// </summary>
    [Fact]
    public void Tuning_the_file_leaves_out_is_the_components_own()
    {
        var level = LevelFile.Parse(Valid, File);
        Assert.Equal(PlayerMotor.DefaultSpeedDamp, level.Player.SpeedDamp);
        Assert.Equal(PlayerMotor.DefaultSlopMaxEffectSpeed, level.Player.SlopMaxEffectSpeed);
        Assert.Equivalent(new LevelEndTuning(), level.LevelEnd.Tuning, strict: true);
    }

    /// <summary>
    /// Each case gives the path to change, its new JSON and the start of the message. Some numbers
    /// follow from the valid level: 60 coins from 30 have 59 gaps of 1.6 and end at 124.4; the turn
    /// to [70, 0, 80] goes 70 across for 20 ahead, which is 74.05 degrees; a slicer at -2 may slide
    /// 0.3, so it stays within 2.3 of the middle of a track 6 wide. Changing the valid level can
    /// therefore change messages here.
    /// </summary>
    [Theory]
    [InlineData("skaters[1].distance", "140", "skaters[1].distance: 140 is past the finish line at 120")]
    [InlineData("skaters[0].distance", "3", "skaters[0].distance: 3 is before the run-up of 6")]
    [InlineData("skaters[0].offset", "2.9", "skaters[0].offset: 2.9 is off the track")]
    [InlineData("skaters[0].distance", "\"far\"", "skaters[0].distance: \"far\" is not a number")]
    [InlineData("skaters[1]", "{ \"offset\": 1 }", "skaters[1].distance: is missing")]
    [InlineData("skaters[0].jump", "1", "skaters[0].jump: is not a known field")]
    [InlineData("coins[0].count", "60", "coins[0].count: the row of 60 ends at 124.4, past the finish line at 120")]
    [InlineData("coins[0].count", "0", "coins[0].count: 0 is outside 1 to 60")]
    [InlineData("barriers[0].strength", "1.5", "barriers[0].strength: 1.5 is not a whole number")]
    [InlineData("barriers[0].strength", "-1", "barriers[0].strength: -1 is outside 0 to 50")]
    [InlineData("barriers[0].offset", "2.5", "barriers[0].offset: 2.5 is off the track")]
    [InlineData("slicers[0].distance", "120", "slicers[0].distance: 120 is past the finish line at 120")]
    [InlineData("finishLine", null, "finishLine: is missing")]
    [InlineData("finishLine.distance", "128", "finishLine.distance: 128 leaves less than 3 of track before the end at 130")]
    [InlineData("track.nodes", "[[0, 0, 0]]", "track.nodes: has 1 point(s); a track needs at least 2")]
    [InlineData("track.nodes[2]", "[70, 0, 80]", "track.nodes[2]: turns 74.05 degrees from the segment before; at most 60 are allowed")]
    [InlineData("track.nodes[2]", "[0, 0, 61]", "track.nodes[2]: is only 1 from the point before")]
    [InlineData("track.nodes[1]", "[0, 50, 60]", "track.nodes[1]: climbs or drops 50 over 60")]
    [InlineData("track.nodes[1]", "[0, 0]", "track.nodes[1]: must be a point [x, y, z]")]
    [InlineData("track.profile.depth", "4", "track.profile.depth: 4 is outside 0 to 3")]
    [InlineData("player.forwardSpeed", "25", "player.forwardSpeed: 25 is too fast for the board (at most 23.9)")]
    [InlineData("player.forwardSpeed", "0", "player.forwardSpeed: 0 must be above 0")]
    [InlineData("levelEnd.landmarks", "[]", "levelEnd.landmarks: is empty; every fall must land on a landmark")]
    [InlineData("levelEnd.landmarks[1]", "\"\"", "levelEnd.landmarks[1]: must be a non-empty text label")]
    [InlineData("levelEnd.fall", "{ \"drop\": 10 }", "levelEnd.fall.drop: 10 does not reach the landmark ground from the top of the jump (at least 19 needed)")]
    [InlineData("levelEnd.tuning", "{ \"minSpeed\": 40, \"maxSpeed\": 30 }", "levelEnd.tuning.maxSpeed: 30 must be above minSpeed (40)")]
    [InlineData("look", "{ \"sky\": \"blue\" }", "look.sky: \"blue\" is not a colour")]
    [InlineData("look", "{ \"sky\": \"# 12345\" }", "look.sky: \"# 12345\" is not a colour")]
    [InlineData("name", null, "name: is missing")]
    [InlineData("slicers[0].slide", "{ \"amplitude\": 1, \"period\": 2 }", "slicers[0].slide.amplitude: 1 slides the object off the track from offset -2 (at most 0.3)")]
    [InlineData("slicers[0].slide", "{ \"period\": 2 }", "slicers[0].slide.amplitude: is missing")]
    [InlineData("slicers[0].slide", "{ \"amplitude\": 0.2, \"period\": 0.1 }", "slicers[0].slide.period: 0.1 is outside 0.5 to 20 seconds")]
    [InlineData("slicers[0].slide", "{ \"amplitude\": 0.2, \"period\": 2, \"phase\": 1.5 }", "slicers[0].slide.phase: 1.5 is outside 0 to 1")]
    [InlineData("slicers[0].slide", "{ \"amplitude\": 0.2, \"period\": 2, \"speed\": 3 }", "slicers[0].slide.speed: is not a known field")]
    [InlineData("slicers[0].swing", "{ \"angle\": 30, \"period\": 2 }", "slicers[0].swing: is not a known field")]
    [InlineData("barriers[0].slide", "{ \"amplitude\": -1, \"period\": 2 }", "barriers[0].slide.amplitude: -1 is outside 0 to 6 (above 0)")]
    [InlineData("barriers[0].swing", "{ \"angle\": 100, \"period\": 2 }", "barriers[0].swing.angle: 100 is outside 0 to 90 degrees")]
    [InlineData("barriers[0].swing", "\"open\"", "barriers[0].swing: must be an object")]
    [InlineData("look", "{ \"scenery\": \"Snow\" }", "look.scenery: \"Snow\" is not a scenery (one of: meadow, desert, snow, city)")]
    [InlineData("hints", "[{ \"distance\": 120, \"text\": \"Late\" }]", "hints[0].distance: 120 is past the finish line at 120")]
    [InlineData("hints", "[{ \"distance\": 10, \"text\": \"xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx\" }]", "hints[0].text: has 41 characters; a hint is one line of at most 40")]
    [InlineData("hints", "[{ \"distance\": 10 }]", "hints[0].text: is missing")]
    [InlineData("hints", "[{ \"distance\": 10, \"text\": \"Saws ahead\", \"size\": 2 }]", "hints[0].size: is not a known field")]
    [InlineData("$schema", "3", "$schema: must be a non-empty text")]
    // Values whose work or memory would explode, or that only round onto their bounds in single precision.
    [InlineData("player.forwardSpeed", "1e-8", "player.forwardSpeed: 1E-08 is too slow for the board to keep its path in memory (at least 0.03)")]
    [InlineData("player.forwardSpeed", "0.0299", "player.forwardSpeed: 0.0299 is too slow for the board")]
    [InlineData("player.inputSensitivity", "1e-50", "player.inputSensitivity: 1E-50 is too small: the game keeps values above 0 from 1.18E-38")]
    [InlineData("track.profile.width", "30.00000001", "track.profile.width: 30.00000001 is outside 2 to 30")]
    [InlineData("levelEnd.tuning.minJump", "0.95000001", "levelEnd.tuning.minJump: 0.95000001 is outside 0 to 0.95")]
    [InlineData("player.horizontalSpeed", "1e39", "player.horizontalSpeed: 1e39 is beyond the largest number the game keeps (3.4E+38)")]
    // Null is neither a value nor a field left out.
    [InlineData("skaters[0].offset", "null", "skaters[0].offset: is null; give a value or leave the field out")]
    [InlineData("look", "{ \"scenery\": null }", "look.scenery: is null")]
    [InlineData("barriers[0]", "{ \"distance\": 60, \"swing\": { \"angle\": 30, \"period\": 2 }, \"slide\": null }", "barriers[0].slide: is null")]
    // Texts: half a surrogate pair is not text; blank in any alphabet is blank.
    [InlineData("name", "\"\\ud800\"", "name: is not valid text (it holds half of a UTF-16 surrogate pair")]
    [InlineData("$schema", "\"\\ud800\"", "$schema: is not valid text")]
    [InlineData("levelEnd.landmarks[0]", "\"a\\udc00\"", "levelEnd.landmarks[0]: is not valid text")]
    [InlineData("look", "{ \"sky\": \"#ab\\ud800cd\" }", "look.sky: is not valid text")]
    [InlineData("skaters[0]", "{ \"distance\": 20, \"\\ud800\": 1 }", "skaters[0]: has a field name that is not valid text")]
    [InlineData("name", "\"\\u00a0\\u3000\\ufeff\"", "name: must be a non-empty text")]
    [InlineData("name", "\"\\u0085\"", "name: must be a non-empty text")]
    public void A_broken_field_is_named_with_the_file(string path, string? json, string expected)
    {
        // Half a surrogate pair cannot pass through a JSON tree; it goes into the text as written.
        string text = json is not null && json.Contains("\\ud", StringComparison.OrdinalIgnoreCase)
            ? Mutate(path, "\"__raw__\"").Replace("\"__raw__\"", json, StringComparison.Ordinal)
            : Mutate(path, json);
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(text, File));
        // Only the start is compared, as some cases leave out the end of a long message.
        Assert.StartsWith($"{File}: {expected}", e.Message);
    }

    /// <summary>
    /// The parsed number keeps its spelling when Mutate writes it back, so the reader does meet
    /// 30e-1, which is 30 divided by 10.
    /// </summary>
    [Theory]
    [InlineData("coins[0].count", "3.0", 3)]
    [InlineData("coins[0].count", "3e0", 3)]
    [InlineData("coins[0].count", "30e-1", 3)]
    public void A_whole_number_reads_in_any_spelling_JSON_gives_it(string path, string json, int expected)
    {
        var level = LevelFile.Parse(Mutate(path, json), File);
        Assert.Equal(expected, level.Coins[0].Count);
    }

    /// <summary>
    /// .NET counts U+0085 as white space and JavaScript does not; for U+FEFF it is the other way
    /// round. The table above refuses both as blank, and this case marks the other edge of the set:
    /// U+200B is kept as a name.
    /// </summary>
    [Fact]
    public void A_name_blank_only_to_dotnet_or_only_to_javascript_is_a_name_for_neither()
    {
        // U+200B is no whitespace to either; the reader and the schema's pattern take the same set.
        Assert.Equal("\u200b", LevelFile.Parse(Mutate("name", "\"\\u200b\""), File).Name);
    }

    [Fact]
    public void A_file_that_is_not_utf8_names_the_byte_and_the_line()
    {
        string path = Path.Combine(Path.GetTempPath(), $"latin1-{Guid.NewGuid():N}.json");
        var bytes = System.Text.Encoding.UTF8.GetBytes(Valid.Replace("\"Test\"", "\"Caf_\"")).ToArray();
        // The underscore occurs nowhere else in the text, so it marks the single byte to spoil.
        int at = Array.IndexOf(bytes, (byte)'_');
        // In UTF-8 this byte opens a three-byte sequence, and the quote that follows cannot
        // continue it.
        bytes[at] = 0xE9; // é as Latin-1 writes it
        System.IO.File.WriteAllBytes(path, bytes);
        try
        {
            // Reads from the temporary path but reports under the name given second.
            var e = Assert.Throws<LevelFileException>(() => LevelFile.LoadPath(path, File));
            // Lines count from 1 and bytes from 0. The name is on the second line, so one line
            // break comes before it.
            int line = 1 + bytes.Take(at).Count(b => b == (byte)'\n');
            Assert.Equal($"{File}: is not UTF-8 text (byte {at} on line {line} is not UTF-8); save it as UTF-8", e.Message);
        }
        finally { System.IO.File.Delete(path); }
    }

    /// <summary>
    /// Repeated entries can break other rules too: equal track nodes lie 0 apart, for example.
    /// Getting the count message shows that the length is checked before them.
    /// </summary>
    [Theory]
    [InlineData("slicers", "{ \"distance\": 80 }", 200_000)]
    [InlineData("skaters", "{ \"distance\": 20 }", 1001)]
    [InlineData("coins", "{ \"distance\": 30 }", 5000)]
    [InlineData("barriers", "{ \"distance\": 60 }", 1001)]
    [InlineData("track.nodes", "[0, 0, 0]", 1001)]
    [InlineData("levelEnd.landmarks", "\"100\"", 1001)]
    public void A_list_longer_than_any_level_needs_is_refused_before_its_entries_are_read(string path, string entry, int count)
    {
        string list = "[" + string.Join(", ", Enumerable.Repeat(entry, count)) + "]";
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(Mutate(path, list), File));
        Assert.Equal($"{File}: {path}: has {count} entries; at most {LevelFile.MaxListLength} are allowed", e.Message);
    }

    [Fact]
    public void A_barrier_either_slides_or_swings()
    {
        string both = Mutate("barriers[0].swing", "{ \"angle\": 30, \"period\": 2 }");
        // Puts slide in front of the swing just added. The search text has no space after the
        // colon because Mutate writes none.
        both = both.Replace("\"swing\":", "\"slide\":{\"amplitude\":0.5,\"period\":2},\"swing\":");
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(both, File));
        Assert.Equal($"{File}: barriers[0].swing: cannot be given with slide; a barrier either slides or swings", e.Message);
    }

    [Fact]
    public void Moving_hazards_read_with_their_motion()
    {
        // 0.3 is the most this slicer may slide from offset -2, so the limit itself is accepted.
        string json = Mutate("slicers[0].slide", "{ \"amplitude\": 0.3, \"period\": 2.5, \"phase\": 0.25 }");
        json = Mutate2(json, "barriers[0].swing", "{ \"angle\": 70, \"period\": 3 }");
        var level = LevelFile.Parse(json, File);
        var saw = level.Slicers[0].Motion!;
        Assert.Equal((HazardMotionKind.Slide, 0.3f, 2.5f, 0.25f), (saw.Kind, saw.Amplitude, saw.Period, saw.Phase));
        Assert.Equal(1f, saw.Wave(0f), 4); // a quarter period in: the far end of the sweep
        // The file gives no phase for the swing, and it reads as 0.
        var gate = level.Barriers[0].Motion!;
        Assert.Equal((HazardMotionKind.Swing, 70f, 3f, 0f), (gate.Kind, gate.Amplitude, gate.Period, gate.Phase));
    }

    /// <summary>
    /// Makes a second change to JSON that Mutate has already altered. The path must have exactly
    /// two parts, with an index allowed in the first alone; a third part would be ignored.
    /// </summary>
    private static string Mutate2(string json, string path, string value)
    {
        var root = JsonNode.Parse(json)!;
        string[] parts = path.Split('.');
        Step(root, parts[0])[parts[1]] = JsonNode.Parse(value);
        return root.ToJsonString();
    }

    [Fact]
    public void A_field_given_twice_is_named()
    {
        // Edited as text because a JSON object node cannot hold one name twice. 100 would be a
        // valid finish on its own, past the slicer at 80, so the repeat is the sole fault.
        string twice = Valid.Replace("\"finishLine\": { \"distance\": 120 }", "\"finishLine\": { \"distance\": 120, \"distance\": 100 }");
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(twice, File));
        Assert.StartsWith($"{File}: finishLine.distance: is given twice", e.Message);
    }

    [Fact]
    public void Text_that_is_not_json_names_the_file_and_line()
    {
        // The stray word stands on the third line of the text.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("{\n  \"name\": \"x\",\n  oops\n}", File));
        Assert.StartsWith($"{File}: is not valid JSON (line 3", e.Message);
    }

    [Fact]
    public void A_missing_file_names_itself()
    {
        // The message uses the path inside the content folder, not the temporary folder that was
        // searched.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Load(Path.GetTempPath(), "no-such-level.json"));
        Assert.StartsWith("content/levels/no-such-level.json: cannot be read", e.Message);
    }

    /// <summary>
    /// Runs one case per name from ShippedLevels, so a bad level is reported by itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels.Theory), MemberType = typeof(ShippedLevels))]
    public void Every_shipped_level_reads(string fileName)
    {
        var level = LevelFile.Load(EngineHost.FindContentRoot(), fileName);
        Assert.NotEmpty(level.Skaters);
        Assert.True(level.FinishLineDistance < level.Path.Length);
    }
}
