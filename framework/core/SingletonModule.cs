/*
 * Holds one static slot per closed type T, which Bootstrap fills and Instance and HasInstance
 * read. The registry's first pass calls Bootstrap on each module in turn, so a module's Init can
 * reach the singletons registered before it. The static constructor prepares the messages and
 * registers the reset that empties the slot.
 */
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.ModuleManagement;

/// <summary>A module with exactly one registered instance per type, found through <see cref="Instance"/>.</summary>
public abstract class SingletonModule<T> : Module where T : SingletonModule<T>
{
    public static readonly string FormattedTypeName;
    public static readonly string NoInstanceExceptionMessage;
    public static readonly string MultipleInstanceExceptionMessage;

    private static T? _instance;

    static SingletonModule()
    {
        FormattedTypeName = typeof(T).GetFormattedName();
        NoInstanceExceptionMessage = "No instances of " + FormattedTypeName + " is registered! Make sure you have an instance registered on the ModuleRegistry.";
        MultipleInstanceExceptionMessage = "An instance of " + FormattedTypeName + " was already registered! Make sure you have only one of it registered on the ModuleRegistry.";
        ProcessWideState.RegisterReset(static () => _instance = null);
    }

    /// <summary>The registered instance; only the bootstrap registers one.</summary>
    public static T Instance => IsAlive(_instance) ? _instance : throw new OrbelinCommonException(NoInstanceExceptionMessage);

    public static bool HasInstance => IsAlive(_instance);

    public override void Bootstrap()
    {
        if (IsAlive(_instance)) throw new OrbelinCommonException(MultipleInstanceExceptionMessage);
        // Filled before Init, so Init can already use Instance; the cast throws
        // InvalidCastException if a subclass names another class as T.
        _instance = (T)this;
        Init();
    }
}
