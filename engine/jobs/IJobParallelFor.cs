namespace Morrowick.Engine;

/// <summary>A job that runs once per index, split into batches over the worker threads.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
