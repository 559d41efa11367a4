/*
 * Checks typed preference entries against the store behind Host.Prefs: the exact key strings, the
 * defaults, the integer form of booleans, deletion and survival over a restart. The three gateway
 * entries come in through the static using and appear as bare names, while others are built on the
 * spot from a key. An entry goes to the store at each access, so a test can write through one
 * entry and read through another, or through Host.Prefs. The last test needs its steps in order:
 * start a host on a directory, write, run a frame, read the file, restart.
 */
using System.Text.Json;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.PrefsUtils;
using static Morrowick.Orbelin.Common.Core.PrefsGateway.LevelManagement;

namespace Morrowick.Orbelin.Common.Tests.Prefs;

public sealed class PrefsEntryTests : FrameworkTest
{
    [Fact]
    public void Gateway_keys_are_the_persisted_format()
    {
        // The keys are spelled out here and not taken from the constants, so that renaming a
        // constant fails the test. A changed key would leave values already saved under the old
        // one unread.
        Assert.Equal("Morrowick.Orbelin.Common__LastSuccessfulLevelIndex", LastSuccessfulLevelIndex.Key);
        Assert.Equal("Morrowick.Orbelin.Common__DidCompleteAtLeastOnce", DidCompleteAtLeastOnce.Key);
        Assert.Equal("Morrowick.Orbelin.Common__LastSuccessfulVirtualLevelIndex", LastSuccessfulVirtualLevelIndex.Key);
    }

    [Fact]
    public void A_fresh_store_has_no_values_and_reads_the_defaults()
    {
        Assert.False(LastSuccessfulLevelIndex.HasValue);
        Assert.False(DidCompleteAtLeastOnce.HasValue);
        Assert.False(LastSuccessfulVirtualLevelIndex.HasValue);
        Assert.Equal(0, LastSuccessfulLevelIndex.Value);
        Assert.False(DidCompleteAtLeastOnce.Value);
        Assert.Equal(0f, new PrefsEntryFloat("f").Value);
        Assert.Equal("", new PrefsEntryString("s").Value);
    }

    [Fact]
    public void Booleans_are_stored_as_integers_and_any_non_zero_integer_reads_true()
    {
        DidCompleteAtLeastOnce.Value = true;
        Assert.Equal(1, Host.Prefs.GetInt(DidCompleteAtLeastOnce.Key));

        DidCompleteAtLeastOnce.Value = false;
        Assert.Equal(0, Host.Prefs.GetInt(DidCompleteAtLeastOnce.Key));
        // False is stored as 0 and does not remove the key, so the entry still has a value.
        Assert.True(DidCompleteAtLeastOnce.HasValue);

        // The raw 7 goes past the entry, which shows that reading compares with zero and not with
        // 1.
        Host.Prefs.SetInt(DidCompleteAtLeastOnce.Key, 7);
        Assert.True(DidCompleteAtLeastOnce.Value);
    }

    [Fact]
    public void Writing_the_default_still_counts_as_a_value_and_delete_removes_it()
    {
        LastSuccessfulLevelIndex.Value = 0;
        Assert.True(LastSuccessfulLevelIndex.HasValue);

        // A value other than 0 is needed here: after the delete, a read of 0 can then only be the
        // default.
        LastSuccessfulLevelIndex.Value = 5;
        LastSuccessfulLevelIndex.Delete();

        Assert.False(LastSuccessfulLevelIndex.HasValue);
        Assert.Equal(0, LastSuccessfulLevelIndex.Value);
    }

    [Fact]
    public void Entries_cache_nothing_so_two_entries_of_one_key_see_each_others_writes()
    {
        var other = new PrefsEntryInt(LastSuccessfulVirtualLevelIndex.Key);
        other.Value = 12;
        Assert.Equal(12, LastSuccessfulVirtualLevelIndex.Value);

        var text = new PrefsEntryString("name");
        var again = new PrefsEntryString("name");
        text.Value = "Hello";
        Assert.Equal("Hello", again.Value);
    }

    [Fact]
    public void Values_survive_a_restart_over_a_real_data_directory()
    {
        string data = CreateTempDirectory();
        // The host must be started on the directory before the writes, because an entry writes to
        // whichever host is current.
        StartHost(dataDirectory: data);
        LastSuccessfulLevelIndex.Value = 3;
        DidCompleteAtLeastOnce.Value = true;
        LastSuccessfulVirtualLevelIndex.Value = 41;
        new PrefsEntryFloat("Morrowick.Orbelin.Common__Volume").Value = 0.25f;
        Host.RunFrame(); // the store flushes at the end of a frame that changed it

        // The file is read before the restart, so its content comes from the flush of that one
        // frame. Keys sit directly under the root, and the boolean appears as the number 1.
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
        {
            Assert.Equal(3, doc.RootElement.GetProperty(Constants.PrefsKeys.LastSuccessfulLevelIndex).GetInt32());
            Assert.Equal(1, doc.RootElement.GetProperty(Constants.PrefsKeys.DidCompleteAtLeastOnce).GetInt32());
            Assert.Equal(41, doc.RootElement.GetProperty(Constants.PrefsKeys.LastSuccessfulVirtualLevelIndex).GetInt32());
        }

        RestartProcess();

        Assert.Equal(3, LastSuccessfulLevelIndex.Value);
        Assert.True(DidCompleteAtLeastOnce.Value);
        Assert.Equal(41, LastSuccessfulVirtualLevelIndex.Value);
        Assert.Equal(0.25f, new PrefsEntryFloat("Morrowick.Orbelin.Common__Volume").Value);
    }
}
