namespace Morrowick.Orbelin.Common.Core;

public static class Constants
{
    public const string FrameworkName = "Morrowick.Orbelin.Common";

    /// <summary>Keys of the persisted preference entries; they form the save format, so never rename them.</summary>
    public static class PrefsKeys
    {
        public const string PrefsKeyPrefix = FrameworkName + "__";
        public const string LastSuccessfulLevelIndex = PrefsKeyPrefix + "LastSuccessfulLevelIndex";
        public const string DidCompleteAtLeastOnce = PrefsKeyPrefix + "DidCompleteAtLeastOnce";
        public const string LastSuccessfulVirtualLevelIndex = PrefsKeyPrefix + "LastSuccessfulVirtualLevelIndex";
    }
}
