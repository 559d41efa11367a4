using CsCheck;
using Morrowick.Engine;
using Morrowick.Game.Scenes;

namespace LongboardRun.Tests.Fuzz;

/// <summary>
/// A settings file damaged in every way the content fuzz knows opens without an exception: the settings
/// the game can use are used, and every warning names the file.
/// </summary>
public sealed class SettingsFuzzTests : IDisposable
{
    private const string Valid = """
        {
          "masterVolume": 0.8,
          "sound": 1,
          "vibration": 0,
          "fullscreen": 0,
          "antiAliasing": 1,
          "showFrameTime": 0,
          "steeringSpeed": 2.5
        }
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("lbr-settings-fuzz").FullName;

    public SettingsFuzzTests() => Log.ConsoleEnabled = false;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_mutated_settings_file_opens_and_names_itself_in_every_warning()
    {
        ContentMutations.Damaged(Valid).Sample(m =>
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            string file = Path.Combine(_dir, DesktopSettings.FileName);
            File.WriteAllBytes(file, m.Bytes);
            using var logs = Log.Capture();

            var settings = DesktopSettings.Open(_dir);

            Assert.InRange(settings.MasterVolume, 0f, 1f);
            Assert.All(logs.OfLevel(LogLevel.Warning), w => Assert.Contains(DesktopSettings.FileName, w, StringComparison.Ordinal));
            Assert.Empty(logs.OfLevel(LogLevel.Error));
        }, iter: 300, threads: 1);
    }
}
