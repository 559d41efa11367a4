namespace Morrowick.Engine;

/// <summary>A job that runs once on a worker thread.</summary>
public interface IJob
{
    void Execute();
}
