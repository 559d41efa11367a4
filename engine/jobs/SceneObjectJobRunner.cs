/*
 * Runs a per-object job over a SceneObjectAccessArray, which supplies the item count and the batch
 * size. RunRange does the work for RunBatch and can also be called directly to process a range on
 * the current thread.
 */
namespace Morrowick.Engine;

internal sealed unsafe class SceneObjectJobRunner<T> : BatchedJobRunner<SceneObjectJobRunner<T>, T>
    where T : struct, IJobParallelForSceneObject
{
    public SceneObjectAccessArray? Objects;

    protected override int ItemCount => Objects!.Length;
    protected override int ItemsPerBatch => Objects!.BatchSize;

    public static void RunRange(ref T job, SceneObjectAccessArray objects, int start, int end)
    {
        SceneObjectAccessArray.Placement* data = objects.Data;
        for (int i = start; i < end; i++)
        {
            // Slots of null or destroyed objects are skipped, so the job's index can have gaps.
            if ((data[i].Flags & SceneObjectAccessArray.Placement.Valid) == 0) continue;
            job.Execute(i, new SceneObjectAccess(data + i));
        }
    }

    protected override void RunBatch(int start, int end) => RunRange(ref Job, Objects!, start, end);

    /// <summary>
    /// Keeps a pooled runner from holding the array alive.
    /// </summary>
    protected override void OnReturn() => Objects = null;
}
