using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.LevelManagement.Databases;

/// <summary>The game's levels in play order; index 0 is the first level.</summary>
public abstract class LevelDatabase<TDatabase, TLevel> : SingletonModule<TDatabase>, ILevelDatabase
    where TDatabase : LevelDatabase<TDatabase, TLevel>
{
    public static readonly string FormattedDatabaseTypeName = Utils.GetFormattedName<TDatabase>();
    public static readonly string FormattedBaseLogPrefix = FormattedDatabaseTypeName + " (base)";

    public abstract TLevel[] Levels { get; set; }

    public virtual int LevelCount => Levels.Length;

    public override void Init()
    {
        base.Init();
        int count = LevelCount;
        if (count == 0)
            DebugLogger.Error($"{FormattedBaseLogPrefix}: Level count is {count}. Did you forget to register your levels on the level database?");
    }

    public override void InitSecondPass()
    {
        base.InitSecondPass();
        LevelServiceLocator.Instance.RegisterActiveDatabase(this);
    }

    /// <summary>The entry at that index; an index outside the array fails with the runtime's out-of-range error.</summary>
    public TLevel GetLevelWithIndex(int currentLevelIndex) => Levels[currentLevelIndex];
}
