using CsCheck;
using Morrowick.Engine;

namespace LongboardRun.Tests.Fuzz;

/// <summary>
/// A damaged preference file never stops the game: the store reads what it can, and whatever it cannot
/// use is kept on disk beside it with a warning naming the file, so the player's data is never lost.
/// </summary>
public sealed class PreferenceFuzzTests : IDisposable
{
    private const string Valid = """
        {
          "Morrowick.Orbelin.Common__DidCompleteAtLeastOnce": 1,
          "Morrowick.Orbelin.Common__LastSuccessfulLevelIndex": 2,
          "Morrowick.Orbelin.Common__LastSuccessfulVirtualLevelIndex": 14,
          "volume": 0.5,
          "name": "Ada"
        }
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("lbr-prefs-fuzz").FullName;

    public PreferenceFuzzTests() => Log.ConsoleEnabled = false;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_mutated_preference_file_is_read_in_part_or_kept_aside_never_thrown_away()
    {
        // Every kind of damage: nulls, tiny numbers, half surrogate pairs, bytes that are not UTF-8 ...
        ContentMutations.Damaged(Valid).Sample(m =>
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            string file = Path.Combine(_dir, "prefs.json");
            File.WriteAllBytes(file, m.Bytes);
            string text = System.Text.Encoding.UTF8.GetString(m.Bytes);
            using var logs = Log.Capture();

            var store = new PreferenceStore(file);

            var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
            if (aside.Length > 0)
            {
                // Nothing is lost: the text as written is still on disk, and the warning says where.
                Assert.Equal(m.Bytes, File.ReadAllBytes(Assert.Single(aside)));
                Assert.Contains(logs.OfLevel(LogLevel.Warning), w => w.Contains(file, StringComparison.Ordinal) && w.Contains(aside[0], StringComparison.Ordinal));
            }
            else if (m.Kind is MutationKind.DropField or MutationKind.ExtremeNumber)
            {
                // A file that still parses keeps the keys that were not touched.
                Assert.True(store.HasKey("name") || !text.Contains("\"name\"", StringComparison.Ordinal), "an untouched key was lost");
            }
            Assert.Empty(logs.OfLevel(LogLevel.Error));
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void A_progress_value_of_every_wrong_kind_is_read_as_none_warned_about_once_and_kept()
    {
        string[] wrong = ["\"4\"", "4.5", "1e30", "-1e30", "2147483648", "\"\"", "1e-50"];
        Gen.Int[0, wrong.Length - 1].Sample(i =>
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            string file = Path.Combine(_dir, "prefs.json");
            string text = Valid.Replace("\"Morrowick.Orbelin.Common__LastSuccessfulLevelIndex\": 2", $"\"Morrowick.Orbelin.Common__LastSuccessfulLevelIndex\": {wrong[i]}");
            File.WriteAllText(file, text);
            using var logs = Log.Capture();

            var store = new PreferenceStore(file);
            Assert.Equal(0, store.ReadInt("Morrowick.Orbelin.Common__LastSuccessfulLevelIndex"));
            Assert.Equal(0, store.ReadInt("Morrowick.Orbelin.Common__LastSuccessfulLevelIndex"));
            Assert.Equal(14, store.ReadInt("Morrowick.Orbelin.Common__LastSuccessfulVirtualLevelIndex"));

            string warning = Assert.Single(logs.OfLevel(LogLevel.Warning));
            Assert.Contains(file, warning, StringComparison.Ordinal);
            Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"))));
            store.SetInt("volume-ish", 1);
            store.Flush(force: true);
            Assert.Contains($": {wrong[i]}", File.ReadAllText(file), StringComparison.Ordinal);
        }, iter: 40, threads: 1);
    }
}
