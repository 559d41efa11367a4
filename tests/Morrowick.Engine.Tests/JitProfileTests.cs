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
            Assert.False(JitProfile.Start(Path.Combine(blocked, "data")));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
