/*
 * Loads JSON assets from a temporary content folder through the static Resources class. The
 * constructor makes the folder and a host over it, Write() puts files under its Resources folder,
 * and the tests then load them by path without the extension. One test covers values and shared
 * instances, one the wording of load errors, and one the refusal of outside paths.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public class AssetTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("lr-content").FullName;
    private readonly EngineHost _host;

    public AssetTests()
    {
        Log.ConsoleEnabled = false;
        // Write() does not create folders, so both Resources and Sub must exist before a test
        // writes to them.
        Directory.CreateDirectory(Path.Combine(_content, "Resources", "Sub"));
        _host = TestHost.Create(_content);
    }

    /// <summary>
    /// The host goes before the folder it was created over.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_content, true);
    }

    private void Write(string rel, string json) => File.WriteAllText(Path.Combine(_content, "Resources", rel), json);

    [Fact]
    public void Loads_fields_references_and_returns_one_instance_per_path()
    {
        Write("Sub/Leaf.json", """{ "$type": "SampleConfig", "count": 2 }""");
        Write("Root.json", """
            {
              // comments are fine
              "$type": "SampleConfig", "Count": 7, "speed": 1.5, "next": "Sub/Leaf",
              "children": ["Sub/Leaf"], "tint": "#ff000080",
            }
            """);
        var root = Resources.Load<SampleConfig>("Root")!;
        Assert.Equal(7, root.Count);
        Assert.Equal(1.5f, root.Speed);
        Assert.Same(Resources.Load<SampleConfig>("Sub/Leaf"), root.Next);
        // A reference and a direct load of the same path must give the same object, not an equal
        // copy.
        Assert.Same(root.Next, root.Children[0]);
        Assert.Same(root, Resources.Load<SampleConfig>("Root"));
        Assert.Equal(1f, root.Tint.R);
        // The last two hex digits are the alpha: 80 is 128, and 128/255 ≈ 0.502.
        Assert.Equal(128 / 255f, root.Tint.A, 4);
        Assert.Equal(2, Resources.LoadAll<SampleConfig>().Length);
        Assert.Null(Resources.Load<SampleConfig>("Missing"));
    }

    [Theory]
    [InlineData("""{ "Count": 1 }""", "Resources/Bad.json", "'$type' is missing")]
    [InlineData("""{ "$type": "NoSuchType" }""", "Resources/Bad.json", "no asset type is called 'NoSuchType'")]
    [InlineData("{\n \"$type\": \"SampleConfig\",\n \"count\": \"many\"\n}", "Resources/Bad.json(3)", "field 'count'")]
    [InlineData("{\n \"$type\": \"SampleConfig\",\n \"next\": \"Sub/Nope\"\n}", "Resources/Bad.json(3)", "'Sub/Nope' does not exist")]
    [InlineData("{ \"$type\": \"SampleConfig\", ", "Resources/Bad.json", "")]
    [InlineData("{ \"$type\": \"\\ud800\" }", "Resources/Bad.json(1)", "field '$type': is not valid text")]
    [InlineData("{\n \"$type\": \"SampleConfig\",\n \"name\": \"a\\udc00\"\n}", "Resources/Bad.json", "")]
    public void Malformed_files_name_file_line_and_field(string json, string where, string what)
    {
        Write("Bad.json", json);
        var e = Assert.Throws<AssetLoadException>(() => Resources.Load<SampleConfig>("Bad"));
        Assert.StartsWith(where, e.Message);
        Assert.Contains(what, e.Message);
    }

    /// <summary>
    /// An outside path throws, unlike a missing asset, which loads as null.
    /// </summary>
    [Fact]
    public void Paths_cannot_leave_the_content_folder()
    {
        Assert.Throws<ArgumentException>(() => Resources.Load<SampleConfig>("../outside"));
        Assert.Throws<ArgumentException>(() => Resources.Load<SampleConfig>("/etc/passwd"));
    }
}
