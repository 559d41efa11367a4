/*
 * Creates the shared preference entries once, when the nested class is first used, each binding a
 * constant key to a typed accessor. Creating them reads nothing: an entry reaches the store only
 * through its Value, HasValue or Delete.
 */
using Morrowick.Orbelin.Common.PrefsUtils;

namespace Morrowick.Orbelin.Common.Core;

/// <summary>The framework's persisted entries. Their keys and stored types are the save format.</summary>
public static class PrefsGateway
{
    public static class LevelManagement
    {
        public static readonly PrefsEntryInt LastSuccessfulLevelIndex;
        public static readonly PrefsEntryBool DidCompleteAtLeastOnce;
        public static readonly PrefsEntryInt LastSuccessfulVirtualLevelIndex;

        static LevelManagement()
        {
            LastSuccessfulLevelIndex = new PrefsEntryInt(Constants.PrefsKeys.LastSuccessfulLevelIndex);
            DidCompleteAtLeastOnce = new PrefsEntryBool(Constants.PrefsKeys.DidCompleteAtLeastOnce);
            LastSuccessfulVirtualLevelIndex = new PrefsEntryInt(Constants.PrefsKeys.LastSuccessfulVirtualLevelIndex);
        }
    }
}
