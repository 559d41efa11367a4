using Morrowick.Engine;
using static Morrowick.Orbelin.Common.Core.PrefsGateway.LevelManagement;

namespace Morrowick.Orbelin.Common.Tests.Prefs;

/// <summary>
/// Progress written as the wrong kind of value (by hand, by another tool) is never lost without a word: it
/// reads as the default, one warning names the file, the key and the value, a copy of the file is kept,
/// and the value stays in the file until the game writes the entry (a completed level).
/// </summary>
public sealed class PrefsWrongKindTests : FrameworkTest
{
    [Theory]
    [InlineData("\"4\"")]
    [InlineData("4.5")]
    [InlineData("1e30")]
    [InlineData("-2147483649")]
    [InlineData("\"\"")]
    public void A_progress_value_of_the_wrong_kind_is_warned_about_kept_and_left_until_written(string stored)
    {
        string dir = CreateTempDirectory();
        string file = Path.Combine(dir, "prefs.json");
        string text = $$"""
            {
              "Morrowick.Orbelin.Common__LastSuccessfulLevelIndex": {{stored}},
              "Morrowick.Orbelin.Common__LastSuccessfulVirtualLevelIndex": 3
            }
            """;
        File.WriteAllText(file, text);
        StartHost(dataDirectory: dir);

        Assert.Equal(0, LastSuccessfulLevelIndex.Value);
        Assert.Equal(0, LastSuccessfulLevelIndex.Value);
        Assert.Equal(3, LastSuccessfulVirtualLevelIndex.Value);

        string warning = Assert.Single(Logs.OfLevel(LogLevel.Warning));
        Assert.Contains(file, warning, StringComparison.Ordinal);
        Assert.Contains($"'{LastSuccessfulLevelIndex.Key}' holds {stored}", warning, StringComparison.Ordinal);
        string copy = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Contains(copy, warning, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(copy));

        // Other saves leave it as it was ...
        LastSuccessfulVirtualLevelIndex.Value = 4;
        Host.Prefs.Flush(force: true);
        Assert.Contains($"\"{LastSuccessfulLevelIndex.Key}\": {stored}", File.ReadAllText(file), StringComparison.Ordinal);

        // ... until a completion writes the entry.
        LastSuccessfulLevelIndex.Value = 5;
        Host.Prefs.Flush(force: true);
        Assert.Contains($"\"{LastSuccessfulLevelIndex.Key}\": 5", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void A_flag_of_the_wrong_kind_reads_false_with_the_same_warning()
    {
        string dir = CreateTempDirectory();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "Morrowick.Orbelin.Common__DidCompleteAtLeastOnce": "yes" }""");
        StartHost(dataDirectory: dir);

        Assert.False(DidCompleteAtLeastOnce.Value);
        Assert.Contains("holds \"yes\" where a whole number is kept", Assert.Single(Logs.OfLevel(LogLevel.Warning)), StringComparison.Ordinal);
    }
}
