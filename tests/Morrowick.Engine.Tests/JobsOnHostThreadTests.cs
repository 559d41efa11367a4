/*
 * Checks on which thread a job runs and when it starts, if it was scheduled on the host's thread.
 * Such a job is first kept back; completing it, asking about it, flushing the batch or ending a
 * frame phase sets it going. The small job structs write thread ids or sums into native arrays,
 * and the tests read those arrays after Complete or after polling. The arrays are allocated by
 * each test and released in its finally block, and they must stay alive until the jobs using them
 * are done.
 */
using System.Reflection;
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>Jobs scheduled on the host's thread: kept back until completed, asked about, or a phase ends.</summary>
public class JobsOnHostThreadTests : HostTest
{
    /// <summary>Writes the id of the thread that ran each index.</summary>
    private struct ThreadOfIndex : IJobParallelFor
    {
        /// <summary>
        /// A job struct is copied when it is scheduled, but copies of a NativeArray refer to the
        /// same memory, so the test sees the ids through its own variable.
        /// </summary>
        public NativeArray<int> Threads;
        public void Execute(int index) => Threads[index] = Environment.CurrentManagedThreadId;
    }

    private struct ThreadOfJob : IJob
    {
        public NativeArray<int> Thread;
        public void Execute() => Thread[0] = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Adds to the old value instead of setting it, so a skipped index or one run twice shows up in
    /// the total. Each index touches only its own element, so batches can run side by side.
    /// </summary>
    private struct AddOne : IJobParallelFor
    {
        public NativeArray<int> Values;
        public void Execute(int index) => Values[index] += 1;
    }

    /// <summary>
    /// Reads the whole array, so it is right only after the jobs that fill it have finished; tests
    /// pass those as its dependency.
    /// </summary>
    private struct Sum : IJob
    {
        public NativeArray<int> Values;
        public NativeArray<int> Result;
        public void Execute()
        {
            int s = 0;
            for (int i = 0; i < Values.Length; i++) s += Values[i];
            Result[0] = s;
        }
    }

    private struct Fails : IJob
    {
        public void Execute() => throw new InvalidOperationException("kept-back failure");
    }

    private static int Me => Environment.CurrentManagedThreadId;

    /// <summary>
    /// A single index, many batches (200 in fours makes 50), and the exact limit, which still
    /// counts as small.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(200, 4)]
    [InlineData(JobScheduler.SmallJobIterations, 1)]
    public void A_small_job_completed_where_it_was_scheduled_runs_on_that_thread(int length, int batch)
    {
        var threads = new NativeArray<int>(length, Allocator.Persistent);
        var single = new NativeArray<int>(1, Allocator.Persistent);
        try
        {
            JobHandle a = new ThreadOfIndex { Threads = threads }.Schedule(length, batch);
            JobHandle b = new ThreadOfJob { Thread = single }.Schedule();
            // Neither job depends on the other, so each needs its own Complete before its array is
            // read.
            a.Complete();
            b.Complete();
            Assert.All(threads.ToArray(), t => Assert.Equal(Me, t));
            Assert.Equal(Me, single[0]);
        }
        finally { threads.Dispose(); single.Dispose(); }
    }

    [Fact]
    public void A_large_job_is_shared_with_the_pool_and_gives_the_serial_result()
    {
        const int n = 100_000;
        var values = new NativeArray<int>(n, Allocator.Persistent);
        var result = new NativeArray<int>(1, Allocator.Persistent);
        try
        {
            JobHandle add = new AddOne { Values = values }.Schedule(n, 64);
            // Sum waits for all of add, so the result is n only if each of the 100,000 increments
            // was made before the summing began.
            JobHandle sum = new Sum { Values = values, Result = result }.Schedule(add);
            sum.Complete();
            // Only sum was completed; its dependency has to be finished by then as well.
            Assert.True(add.IsCompleted);
            Assert.Equal(n, result[0]);
        }
        finally { values.Dispose(); result.Dispose(); }
    }

    /// <summary>
    /// Two passes over 8 elements give 16. The second uses batches of 3, which split 8 into 3, 3
    /// and 2, so the uneven last batch is covered. Summing too early would give less.
    /// </summary>
    [Fact]
    public void A_kept_back_chain_runs_in_order_when_its_last_job_is_completed()
    {
        var values = new NativeArray<int>(8, Allocator.Persistent);
        var result = new NativeArray<int>(1, Allocator.Persistent);
        try
        {
            JobHandle first = new AddOne { Values = values }.Schedule(8, 2);
            JobHandle second = new AddOne { Values = values }.Schedule(8, 3, first);
            JobHandle sum = new Sum { Values = values, Result = result }.Schedule(second);
            sum.Complete();
            Assert.Equal(16, result[0]);
            Assert.True(first.IsCompleted && second.IsCompleted && sum.IsCompleted);
        }
        finally { values.Dispose(); result.Dispose(); }
    }

    /// <summary>
    /// The exception does not surface when the job is scheduled. It travels along the dependency
    /// and is thrown from the dependent's Complete with its own type and message, although nobody
    /// completes the failing job itself.
    /// </summary>
    [Fact]
    public void A_kept_back_failure_reaches_the_dependent_s_complete_and_skips_its_work()
    {
        var result = new NativeArray<int>(1, Allocator.Persistent);
        try
        {
            JobHandle failing = new Fails().Schedule();
            JobHandle after = new Sum { Values = result, Result = result }.Schedule(failing);
            result[0] = 7;
            var e = Assert.Throws<InvalidOperationException>(() => after.Complete());
            Assert.Equal("kept-back failure", e.Message);
            Assert.Equal(7, result[0]);
            after.Complete(); // a second call is harmless
        }
        finally { result.Dispose(); }
    }

    /// <summary>
    /// Reading IsCompleted has a side effect: it passes a kept-back job to the pool. Without that,
    /// a caller who only polls would wait forever, as nothing else would start the job.
    /// </summary>
    [Fact]
    public void Asking_whether_a_kept_back_job_is_done_hands_it_to_the_pool()
    {
        var single = new NativeArray<int>(1, Allocator.Persistent);
        try
        {
            JobHandle h = new ThreadOfJob { Thread = single }.Schedule();
            Assert.True(SpinUntil(() => h.IsCompleted));
            // This thread was only polling, so the job must have run elsewhere.
            Assert.NotEqual(Me, single[0]);
            h.Complete();
        }
        finally { single.Dispose(); }
    }

    [Fact]
    public void Another_thread_can_wait_for_or_ask_about_a_job_the_host_thread_kept_back()
    {
        var values = new NativeArray<int>(8, Allocator.Persistent);
        var result = new NativeArray<int>(1, Allocator.Persistent);
        try
        {
            JobHandle first = new AddOne { Values = values }.Schedule(8, 2);
            JobHandle sum = new Sum { Values = values, Result = result }.Schedule(first);
            // Nothing has gone to the pool yet; a thread other than the host's completes the chain.
            var waiter = new Thread(() => sum.Complete());
            waiter.Start();
            // The time limit turns a deadlock into a failed test instead of a hung run.
            Assert.True(waiter.Join(TimeSpan.FromSeconds(10)), "the other thread never saw the job finish");
            Assert.Equal(8, result[0]);

            JobHandle later = new ThreadOfJob { Thread = result }.Schedule();
            bool done = false;
            var asker = new Thread(() => done = SpinUntil(() => later.IsCompleted));
            asker.Start();
            // Join comes first on purpose: `done` is read only after the other thread has ended,
            // so its last write is visible here.
            Assert.True(asker.Join(TimeSpan.FromSeconds(10)) && done);
            later.Complete();
        }
        finally { values.Dispose(); result.Dispose(); }
    }

    /// <summary>The pooled state behind a handle; its monitor is what a finishing job takes to wake waiters.</summary>
    private static object StateOf(JobHandle handle) =>
        typeof(JobHandle).GetField("State", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(handle)
        ?? throw new InvalidOperationException("the handle has no state");

    /// <summary>
    /// States are reused between jobs. A worker that has marked a job done but has not finished
    /// waking its waiters still refers to the state, which may already belong to a new job. It must
    /// not touch that job or start its dependents.
    /// </summary>
    [Fact]
    public void A_finishing_job_held_up_after_it_shows_done_leaves_the_next_job_on_its_state_alone()
    {
        var values = new NativeArray<int>(8, Allocator.Persistent);
        var reused = new NativeArray<int>(8, Allocator.Persistent);
        var result = new NativeArray<int>(1, Allocator.Persistent);
        var reusedResult = new NativeArray<int>(1, Allocator.Persistent);
        try
        {
            JobHandle add = new AddOne { Values = values }.Schedule(8, 2);
            // Kept after it finishes (it has a dependency): the host's Complete recycles it.
            JobHandle sum = new Sum { Values = values, Result = result }.Schedule(add);
            // Taken now, while the handle still owns the state, for the comparison after reuse.
            object state = StateOf(sum);
            JobHandle reusedSum;
            // Holding the state's monitor holds the pool thread that finishes `sum` at its waiters' wake-up,
            // as a preempted worker would be, while the host completes `sum` and reuses its state.
            lock (state)
            {
                // A second thread waiting on `sum` gives the finishing worker someone to wake. The
                // loop below goes on only once that thread is blocked.
                var waiter = new Thread(() => sum.Complete());
                waiter.Start();
                while ((waiter.ThreadState & ThreadState.WaitSleepJoin) == 0) Thread.Yield();
                // Hands kept-back jobs to the pool without running them here, so a pool thread
                // finishes `sum` and this one does not.
                JobScheduler.ScheduleBatchedJobs();
                while (!sum.IsCompleted) Thread.Yield();
                // A monitor can be entered again by the thread that holds it, so this call is not
                // blocked by the lock around it.
                sum.Complete();
                JobHandle reusedAdd = new AddOne { Values = reused }.Schedule(8, 2);
                Assert.Same(state, StateOf(reusedAdd)); // the host's pool hands the state straight back
                // This is the dependent that a late worker could wrongly start: summing before
                // reusedAdd has finished would give less than 8.
                reusedSum = new Sum { Values = reused, Result = reusedResult }.Schedule(reusedAdd);
            }
            // Let the held-up worker go first: it must not start the new job's dependent early.
            Thread.Sleep(50);
            reusedSum.Complete();
            Assert.Equal(8, result[0]);
            Assert.Equal(8, reusedResult[0]);
        }
        finally { values.Dispose(); reused.Dispose(); result.Dispose(); reusedResult.Dispose(); }
    }

    /// <summary>
    /// Schedules one job during its first update and leaves it alone. The flag keeps later frames
    /// from overwriting Handle with a second job.
    /// </summary>
    private sealed class SchedulesInUpdate : Component
    {
        public NativeArray<int> Thread;
        public JobHandle Handle;
        private bool _scheduled;
        protected override void OnUpdate()
        {
            if (!_scheduled)
            {
                _scheduled = true;
                Handle = new ThreadOfJob { Thread = Thread }.Schedule();
            }
        }
    }

    [Fact]
    public void A_job_left_pending_goes_to_the_pool_when_the_frame_phase_that_scheduled_it_ends()
    {
        var single = new NativeArray<int>(1, Allocator.Persistent);
        try
        {
            var c = new SceneObject("Scheduler").AddComponent<SchedulesInUpdate>();
            c.Thread = single;
            // The wait below polls the array and not the handle, because asking the handle would
            // itself send the job to the pool and hide a missing hand-over. Managed thread ids are
            // never 0, so any other value means that the job has run.
            Host.RunFrames(2);
            // Nobody completes or asks about it: the phase boundary alone must start it.
            Assert.True(SpinUntil(() => Volatile.Read(ref single.AsSpan()[0]) != 0));
            Assert.NotEqual(Me, single[0]);
            c.Handle.Complete();
        }
        finally { single.Dispose(); }
    }

    /// <summary>
    /// Tries up to 2000 times with a sleep of at least about 1 ms between tries, then once more
    /// after the last sleep. It returns false on timeout and does not throw, so callers have to
    /// assert the result.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition)
    {
        for (int i = 0; i < 2000; i++)
        {
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }
}
