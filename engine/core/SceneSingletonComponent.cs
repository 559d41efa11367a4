namespace Morrowick.Engine;

/// <summary>One instance per type, belonging to the active scene.</summary>
public abstract class SceneSingletonComponent<T> : SingletonComponentBase<T> where T : SceneSingletonComponent<T>, new()
{
    public static T? Instance => GetOrCreate(persistent: false);
    private protected sealed override bool Persistent => false;
}
