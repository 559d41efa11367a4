namespace Morrowick.Engine;

/// <summary>A runner kept in a pool per job type, so scheduling allocates nothing once warm.</summary>
internal abstract class PooledJobRunner<TSelf, TJob> : JobRunnerBase
    where TSelf : PooledJobRunner<TSelf, TJob>, new()
    where TJob : struct
{
    private static readonly JobPool<TSelf> Pool = new();
    public TJob Job;

    public static TSelf Rent() => Pool.Rent();

    public override void Finish()
    {
        JobSafety<TJob>.Release(ref Job);
        Job = default;
        OnReturn();
        State = null;
        Pool.Return((TSelf)this);
    }

    /// <summary>Drops what the runner holds besides the job before it goes back to the pool.</summary>
    protected virtual void OnReturn() { }
}
