using System.CommandLine;
using System.CommandLine.Invocation;
using Morrowick.Game.Scenes;

namespace LongboardRun;

/// <summary>--version prints the game's own version, whichever program hosts the command line (tests run it in-process).</summary>
public sealed class VersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        Console.Out.WriteLine(GameVersion.Text);
        return GameApp.ExitOk;
    }
}
