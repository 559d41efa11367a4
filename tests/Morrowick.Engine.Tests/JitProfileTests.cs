/*
 * Exercises how a data folder gets ready for the JIT profile: `Start` answers through its return
 * value whether the folder could be made, and `Seed` puts a shipped profile into a folder that has
 * none. The two tests build a GUID-named root under the temp path and delete it in a finally
 * block, so parallel or repeated runs do not meet each other's files.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>The startup JIT profile is only a speed-up: a data folder that cannot be made never stops a start.</summary>
public class JitProfileTests
{
    [Fact]
    public void Start_makes_the_folder_or_reports_it_cannot_without_throwing()
    {
        string root = Path.Combine(Path.GetTempPath(), "jitprofile-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            string folder = Path.Combine(root, "data");
            Assert.True(JitProfile.Start(folder));
            Assert.True(Directory.Exists(folder));

            // A file where the folder should be.
            string blocked = Path.Combine(root, "file");
            File.WriteAllText(blocked, "");
            // A directory cannot be created below an existing file, so this path fails without
            // depending on permissions or the platform.
            Assert.False(JitProfile.Start(Path.Combine(blocked, "data")));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_data_folder_without_a_profile_starts_from_the_shipped_one_and_one_with_its_own_keeps_it()
    {
        string root = Path.Combine(Path.GetTempPath(), "jitprofile-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            string shipped = Path.Combine(root, "shipped.jitprofile");
            File.WriteAllText(shipped, "shipped");
            string fresh = Path.Combine(root, "fresh"), used = Path.Combine(root, "used"), none = Path.Combine(root, "none");
            foreach (var d in new[] { fresh, used, none }) Directory.CreateDirectory(d);
            // Different text from the shipped file, so an overwrite would show up in the content
            // check below.
            File.WriteAllText(Path.Combine(used, JitProfile.FileName), "own");

            // Seeding only: starting the runtime's recorder here would write this process's own profile there.
            JitProfile.Seed(fresh, shipped);
            JitProfile.Seed(used, shipped);
            // The source does not exist here: `Seed` must return normally and leave no empty file
            // behind.
            JitProfile.Seed(none, Path.Combine(root, "missing.jitprofile"));

            Assert.Equal("shipped", File.ReadAllText(Path.Combine(fresh, JitProfile.FileName)));
            Assert.Equal("own", File.ReadAllText(Path.Combine(used, JitProfile.FileName)));
            Assert.False(File.Exists(Path.Combine(none, JitProfile.FileName)));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
