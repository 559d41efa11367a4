namespace Morrowick.Engine;

/// <summary>One instance per type for the whole process, kept in the persistent scene.</summary>
public abstract class GlobalSingletonComponent<T> : SingletonComponentBase<T> where T : GlobalSingletonComponent<T>, new()
{
    public static T? Instance => GetOrCreate(persistent: true);
    private protected sealed override bool Persistent => true;
}
