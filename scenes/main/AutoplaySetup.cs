namespace Morrowick.Game.Scenes;

/// <summary>How the automatic player of a run plays: its style, the seed of its slips, and how many tries it plays (0: no limit, then it quits).</summary>
public sealed record AutoplaySetup(Autoplayer.Style Style, int Seed, int Tries = 0)
{
    public const int DefaultSeed = 20261224;

    public static readonly AutoplaySetup Default = new(Autoplayer.Style.Play, DefaultSeed);
}
