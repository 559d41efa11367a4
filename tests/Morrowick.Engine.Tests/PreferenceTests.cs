/*
 * Checks how preferences are loaded from and saved to prefs.json, including damaged files, odd
 * values and failing saves, and how the atomic file writer behaves when interrupted. xUnit builds
 * a new instance for each test case, so every case gets its own folder, removed in Dispose. Hosts
 * created in one case share that folder, so disposing one and creating another acts as a restart.
 * Files that a load should meet must therefore be written before the host is created.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public class PreferenceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lr-prefs").FullName;

    public PreferenceTests() => Log.ConsoleEnabled = false;
    /// <summary>
    /// Deletes recursively, since tests leave preference files and copies behind. Hosts held in
    /// using declarations are already disposed by the time xUnit calls this.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    private EngineHost NewHost() => new(new EngineHostOptions { DataDirectory = _dir });

    [Fact]
    public void Values_flush_at_end_of_changed_frame_and_survive_restart()
    {
        string file = Path.Combine(_dir, "prefs.json");
        using (var host = NewHost())
        {
            Prefs.SetInt("level", 3);
            Prefs.SetFloat("volume", 0.5f);
            Prefs.SetString("name", "Ada");
            // Setting a value changes memory only; the file first appears when the frame runs.
            Assert.False(File.Exists(file));
            host.RunFrame();
            Assert.True(File.Exists(file));
            Assert.False(File.Exists(file + ".tmp"));
            // No frame runs after this, so the deletion can reach the file only when the host is
            // disposed. The next host not finding "name" proves that it does.
            Prefs.DeleteKey("name");
        }
        using (NewHost())
        {
            Assert.Equal(3, Prefs.GetInt("level"));
            Assert.Equal(0.5f, Prefs.GetFloat("volume"));
            Assert.False(Prefs.HasKey("name"));
            Assert.Equal(9, Prefs.GetInt("missing", 9));
            // The key was never set, whatever its name suggests, so this checks that the default
            // is 0 when none is passed.
            Assert.Equal(0, Prefs.GetInt("volume-as-text-is-not-int-but-float-is-number"));
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"a\": 1, ")]
    [InlineData("\"just a text\"")]
    public void UnreadableFileIsKeptAsideWithWarning(string garbage)
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), garbage);
        using var capture = Log.Capture();
        using (var host = NewHost())
        {
            Assert.False(Prefs.HasKey("a"));
            // Forces a save over prefs.json, so the garbage can survive only in the copy set
            // aside.
            Prefs.SetInt("fresh", 1);
            host.RunFrame();
        }
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(garbage, File.ReadAllText(aside[0]));
        Assert.Contains(capture.OfLevel(LogLevel.Warning), m => m.Contains("prefs.json") && m.Contains("kept as"));
        using (NewHost()) Assert.Equal(1, Prefs.GetInt("fresh"));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        // Written as raw bytes because File.WriteAllText adds no byte order mark by default. EF BB
        // BF is the UTF-8 mark.
        File.WriteAllBytes(Path.Combine(_dir, "prefs.json"), [0xEF, 0xBB, 0xBF, .. "{ \"level\": 4 }"u8]);
        using var capture = Log.Capture();
        using (NewHost()) Assert.Equal(4, Prefs.GetInt("level"));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Empty(capture.OfLevel(LogLevel.Warning));
    }

    [Theory]
    [InlineData("{ \"nested\": true }", "an object")]
    [InlineData("[1, 2]", "a list")]
    [InlineData("true", "a true/false value")]
    [InlineData("null", "null")]
    public void A_value_of_an_unsupported_type_drops_only_that_key(string odd, string described)
    {
        // The odd key sits between two good ones, so reading "name" proves that loading carries on
        // past it. Doubled braces give single ones in an interpolated string.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), $"{{ \"level\": 4, \"odd\": {odd}, \"name\": \"Ada\" }}");
        using var capture = Log.Capture();
        using (NewHost())
        {
            Assert.Equal(4, Prefs.GetInt("level"));
            Assert.Equal("Ada", Prefs.GetString("name"));
            Assert.False(Prefs.HasKey("odd"));
        }
        // The file as it was stays beside the new one: the next save leaves the odd key out.
        string copy = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Contains("\"odd\"", File.ReadAllText(copy));
        string warning = Assert.Single(capture.OfLevel(LogLevel.Warning));
        Assert.Contains("prefs.json: key 'odd' holds " + described, warning);
        Assert.Contains("kept as " + copy, warning);
    }

    [Fact]
    public void A_key_given_twice_keeps_the_last_value_with_a_warning()
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{ \"level\": 4, \"level\": 5 }");
        using var capture = Log.Capture();
        using (NewHost()) Assert.Equal(5, Prefs.GetInt("level"));
        Assert.Contains(capture.OfLevel(LogLevel.Warning), m => m.Contains("key 'level' is given twice"));
    }

    [Fact]
    public void A_failing_save_logs_once_and_retries_with_growing_pauses_until_it_succeeds()
    {
        string file = Path.Combine(_dir, "prefs.json");
        using var capture = Log.Capture();
        using var host = NewHost();
        // Created after the host, so loading has already finished and only saving meets the
        // obstacle.
        Directory.CreateDirectory(file); // a folder where the file belongs: every rename fails
        Prefs.SetInt("level", 7);

        host.RunFrame();
        Assert.Equal(1, host.Prefs.FailedSaves);
        // Pauses are measured in frames run, not real waiting. The second try must fall after 50
        // but within 70 frames of the first; the third, after 170 but within 200.
        host.RunFrames(50);                              // within the first pause of 1 s: no new try
        Assert.Equal(1, host.Prefs.FailedSaves);
        host.RunFrames(20);                              // past 1 s: the second try
        Assert.Equal(2, host.Prefs.FailedSaves);
        host.RunFrames(100);                             // the next pause is 2 s
        Assert.Equal(2, host.Prefs.FailedSaves);
        host.RunFrames(30);
        Assert.Equal(3, host.Prefs.FailedSaves);
        // Three tries have failed by now, yet only the first may log an error, so a lasting fault
        // does not flood the log.
        Assert.Single(capture.OfLevel(LogLevel.Error), m => m.Contains("Could not save preferences"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        // This non-recursive delete works only on an empty folder, so it would also throw if a
        // failed save had left something inside.
        Directory.Delete(file);
        host.RunFrames(250);                             // the 4 s pause ends and the save goes through
        Assert.Equal(0, host.Prefs.FailedSaves);
        Assert.Contains("\"level\": 7", File.ReadAllText(file));
        // Success resets the counter to 0, so the message must carry the number of failures from
        // before the reset: 3.
        Assert.Contains(capture.OfLevel(LogLevel.Info), m => m.Contains("saved to") && m.Contains("after 3 failed attempt(s)"));
    }

    [Fact]
    public void An_atomic_write_that_fails_midway_leaves_the_old_file_and_no_temporary_file()
    {
        string file = Path.Combine(_dir, "settings.json");
        AtomicFile.Write(file, s => s.Write("old"u8));
        // The callback throws after writing some bytes, and the same exception must reach the
        // caller rather than be swallowed.
        Assert.Throws<InvalidDataException>(() => AtomicFile.Write(file, s =>
        {
            s.Write("half"u8);
            throw new InvalidDataException("disk pulled");
        }));
        Assert.Equal("old", File.ReadAllText(file));
        // Compares the whole folder listing, so a leftover temporary file under any name fails the
        // test.
        Assert.Equal(new[] { file }, Directory.GetFiles(_dir));
    }
}
