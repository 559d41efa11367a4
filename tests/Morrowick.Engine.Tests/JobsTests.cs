/*
 * Runs small jobs through the engine's scheduler and checks the results, the ordering of dependent
 * jobs and the lifetime rules of the native containers they use. A test fills containers, puts
 * them in a job struct, schedules it and calls `Complete` before reading the output. Containers
 * are structs whose copies share one state, which is how a job's writes, a release or a length
 * change reach the caller. They are released by hand, and a release is refused while a scheduled
 * job still uses the memory.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public class JobsTests
{
    /// <summary>
    /// Each index reads and writes its own slot, so batches may run in any order. Adding the index
    /// makes a result written to the wrong slot visible.
    /// </summary>
    private struct SquareJob : IJobParallelFor
    {
        public NativeArray<float> Input;
        public NativeArray<float> Output;
        public void Execute(int index) => Output[index] = MathF.Sqrt(Input[index]) * Input[index] + index;
    }

    private struct SumJob : IJob
    {
        public NativeArray<float> Input;
        /// <summary>
        /// The total leaves through a one-element array because the scheduled struct is a temporary
        /// that the caller cannot read afterwards.
        /// </summary>
        public NativeArray<double> Result;
        public void Execute()
        {
            double sum = 0;
            for (int i = 0; i < Input.Length; i++) sum += Input[i];
            Result[0] = sum;
        }
    }

    private struct FillListJob : IJob
    {
        public NativeList<int> List;
        public int Count;
        public void Execute()
        {
            // Clearing first makes a second run on the same list yield `Count` items instead of
            // appending to the earlier ones.
            List.Clear();
            for (int i = 0; i < Count; i++) List.Add(i * 3);
        }
    }

    private struct ThrowingJob : IJob
    {
        public void Execute() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The sleep keeps the job unfinished long enough for a caller to look at it right after
    /// scheduling, and the 1 it writes proves that the body ran.
    /// </summary>
    private struct SlowJob : IJob
    {
        public NativeArray<int> Data;
        public void Execute()
        {
            Thread.Sleep(50);
            Data[0] = 1;
        }
    }

    /// <summary>
    /// The cases cover no work at all, a single item, uneven splits (1000 by 7 is 142 full batches
    /// and one of 6) and a batch larger than the whole range (513 by 1000).
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 1)]
    [InlineData(1000, 7)]
    [InlineData(10000, 64)]
    [InlineData(513, 1000)]
    public void Parallel_for_equals_serial(int length, int batch)
    {
        var input = new NativeArray<float>(length, Allocator.Persistent);
        var parallel = new NativeArray<float>(length, Allocator.Persistent);
        var serial = new NativeArray<float>(length, Allocator.Persistent);
        try
        {
            for (int i = 0; i < length; i++) input[i] = i * 0.37f;
            new SquareJob { Input = input, Output = parallel }.Schedule(length, batch).Complete();
            new SquareJob { Input = input, Output = serial }.Run(length);
            // Equality is exact, since both runs evaluate the same float expression per index and
            // batching must not change it.
            Assert.Equal(serial.ToArray(), parallel.ToArray());
        }
        finally
        {
            input.Dispose(); parallel.Dispose(); serial.Dispose();
        }
    }

    [Fact]
    public void Dependency_runs_first()
    {
        var input = new NativeArray<float>(4096, Allocator.Persistent);
        var squared = new NativeArray<float>(4096, Allocator.Persistent);
        var result = new NativeArray<double>(1, Allocator.Persistent);
        for (int i = 0; i < input.Length; i++) input[i] = i;
        JobHandle a = new SquareJob { Input = input, Output = squared }.Schedule(input.Length, 32);
        JobHandle b = new SumJob { Input = squared, Result = result }.Schedule(a);
        // Only `b` is waited for. Its dependency `a` has to be finished by then as well, or the
        // sum would read unfinished slots.
        b.Complete();
        Assert.True(a.IsCompleted);
        Assert.True(b.IsCompleted);
        double expected = 0;
        for (int i = 0; i < input.Length; i++) expected += MathF.Sqrt(i) * i + i;
        Assert.Equal(expected, result[0], 1e-3);
        input.Dispose(); squared.Dispose(); result.Dispose();
    }

    [Fact]
    public void Is_completed_turns_true_and_complete_twice_is_harmless()
    {
        var data = new NativeArray<int>(1, Allocator.Persistent);
        JobHandle h = new SlowJob { Data = data }.Schedule();
        // Holds because the job sleeps 50 ms, far longer than it takes to get here.
        Assert.False(h.IsCompleted);
        h.Complete();
        Assert.True(h.IsCompleted);
        h.Complete();
        Assert.Equal(1, data[0]);
        // A default handle stands for no job and counts as completed, so it can be waited on
        // without a null-like check.
        Assert.True(default(JobHandle).IsCompleted);
        data.Dispose();
    }

    [Fact]
    public void Native_list_grows_inside_job_and_keeps_capacity_after_clear()
    {
        var list = new NativeList<int>(Allocator.Persistent);
        new FillListJob { List = list, Count = 1000 }.Schedule().Complete();
        Assert.Equal(1000, list.Length);
        // The last item is 999 * 3 = 2997. The list grew through the job's copy of the struct, yet
        // the caller's copy sees the new items.
        Assert.Equal(2997, list[999]);
        int capacity = list.Capacity;
        new FillListJob { List = list, Count = 10 }.Schedule().Complete();
        Assert.Equal(10, list.Length);
        Assert.Equal(capacity, list.Capacity);
        list.Dispose();
    }

    [Fact]
    public void Use_after_release_throws()
    {
        var array = new NativeArray<int>(3, Allocator.Persistent);
        NativeArray<int> copy = array;
        array.Dispose();
        Assert.False(copy.IsCreated);
        // The release went through `array`, but `copy` shares its state and so refuses access too,
        // including a second release.
        var e = Assert.Throws<ObjectDisposedException>(() => copy[0]);
        Assert.Contains("released", e.Message);
        Assert.Throws<ObjectDisposedException>(() => copy.Dispose());
        var list = new NativeList<int>(Allocator.Persistent);
        list.Dispose();
        Assert.Throws<ObjectDisposedException>(() => list.Add(1));
        // An array that was never allocated raises a different error from a released one.
        // `Assert.Throws` wants the exact type, so the derived `ObjectDisposedException` would not
        // pass here.
        Assert.Throws<InvalidOperationException>(() => default(NativeArray<int>).Length);
    }

    [Fact]
    public void Scheduling_on_released_memory_throws()
    {
        var input = new NativeArray<float>(8, Allocator.Persistent);
        var output = new NativeArray<float>(8, Allocator.Persistent);
        output.Dispose();
        // The error comes from `Schedule` itself, on the calling thread, and names the job and the
        // field that holds the released array.
        var e = Assert.Throws<ObjectDisposedException>(() => new SquareJob { Input = input, Output = output }.Schedule(8, 2));
        Assert.Contains("SquareJob.Output", e.Message);
        // The failed schedule left nothing marked as in use.
        input.Dispose();
    }

    [Fact]
    public void Releasing_while_a_job_runs_throws()
    {
        var data = new NativeArray<int>(1, Allocator.Persistent);
        JobHandle h = new SlowJob { Data = data }.Schedule();
        // The refused release must leave the array intact: the job still writes to it, and the
        // release after `Complete` succeeds.
        Assert.Throws<InvalidOperationException>(() => data.Dispose());
        h.Complete();
        data.Dispose();
    }

    [Fact]
    public void Failure_reaches_complete_and_dependents()
    {
        JobHandle a = new ThrowingJob().Schedule();
        var data = new NativeArray<int>(1, Allocator.Persistent);
        JobHandle b = new SlowJob { Data = data }.Schedule(a);
        // Waiting on `b` rethrows the exception from `a` with its type and message. The body of
        // `b` is skipped, which is why `data[0]` is still 0.
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => b.Complete()).Message);
        Assert.Equal(0, data[0]);
        data.Dispose();
    }

    [Fact]
    public void Index_out_of_range_throws()
    {
        var array = new NativeArray<int>(2, Allocator.Persistent);
        Assert.Throws<IndexOutOfRangeException>(() => array[2]);
        Assert.Throws<IndexOutOfRangeException>(() => array[-1]);
        array.Dispose();
    }

    [Fact]
    public void An_array_with_room_changes_its_length_in_place_for_every_copy()
    {
        // Length 2 with room for 8. Lengths from 0 to 8 are accepted later without a new
        // allocation, and both copies see each change.
        var array = new NativeArray<int>(2, 8, Allocator.Persistent);
        var copy = array;
        array[1] = 7;
        array.SetLength(5);
        Assert.Equal((5, 8), (copy.Length, copy.Capacity));
        Assert.Equal(7, copy[1]);
        // Index 5 lies within the capacity of 8 but past the length of 5: the bounds check follows
        // the length.
        Assert.Throws<IndexOutOfRangeException>(() => copy[5]);
        array.SetLength(0);
        Assert.Equal(0, copy.Length);
        // The values just outside the allowed range of 0 to 8.
        foreach (int bad in new[] { -1, 9 })
            Assert.Throws<ArgumentOutOfRangeException>(() => array.SetLength(bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeArray<int>(3, 2, Allocator.Persistent));
        // The length was 0, and `SlowJob` writes `Data[0]`, so it needs at least one item before
        // scheduling.
        array.SetLength(1);
        JobHandle h = new SlowJob { Data = array }.Schedule();
        Assert.Throws<InvalidOperationException>(() => array.SetLength(2));
        h.Complete();
        array.Dispose();
    }
}
