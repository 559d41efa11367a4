/*
 * Builds up to three delegates per job type by reflection, then reuses them. The static
 * constructor has Collect walk the struct's fields and emit one call into JobSafetyChecks per
 * container block, then compiles each list into a delegate. Scheduling calls Acquire before the
 * job is copied into its runner; the runner's Finish calls Release on that copy, which points at
 * the same blocks, so the counts balance. Run only calls Check.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Morrowick.Engine;

/// <summary>
/// Finds the native containers a job struct carries (once per job type) and checks them when the
/// job is scheduled: a released container fails the schedule, and a container cannot be released
/// while a job that carries it is in flight.
/// </summary>
internal static class JobSafety<T> where T : struct
{
    private static readonly JobRefAction<T>? AcquireAll;
    private static readonly JobRefAction<T>? CheckAll;
    private static readonly JobRefAction<T>? ReleaseAll;

    static JobSafety()
    {
        var param = Expression.Parameter(typeof(T).MakeByRefType(), "job");
        var acquire = new List<Expression>();
        var check = new List<Expression>();
        var release = new List<Expression>();
        Collect(param, typeof(T), "", 0, acquire, check, release);
        if (acquire.Count == 0) return;
        AcquireAll = Expression.Lambda<JobRefAction<T>>(Expression.Block(acquire), param).Compile();
        CheckAll = Expression.Lambda<JobRefAction<T>>(Expression.Block(check), param).Compile();
        ReleaseAll = Expression.Lambda<JobRefAction<T>>(Expression.Block(release), param).Compile();
    }

    private static void Collect(Expression owner, Type type, string path, int depth,
        List<Expression> acquire, List<Expression> check, List<Expression> release)
    {
        // The job's own fields are depth 0, so a container at a.b.c.d.items is still found, but
        // one struct deeper is not visited.
        if (depth > 4) return;
        foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type ft = f.FieldType;
            // Skipping primitives also stops pointless recursion, since Int32 itself holds an
            // Int32 field. Containers reached through a class reference are not tracked.
            if (!ft.IsValueType || ft.IsPrimitive || ft.IsEnum || ft.IsPointer) continue;
            string name = path.Length == 0 ? f.Name : path + "." + f.Name;
            Expression access = Expression.Field(owner, f);
            if (typeof(INativeContainer).IsAssignableFrom(ft))
            {
                // Looked up by name: a container is tracked only if its block sits in a non-public
                // field called _block.
                FieldInfo? blockField = ft.GetField("_block", BindingFlags.Instance | BindingFlags.NonPublic);
                if (blockField == null) continue;
                Expression block = Expression.Field(access, blockField);
                // For a job type MoveJob with items inside field data, the error names
                // MoveJob.data.items.
                var label = Expression.Constant(typeof(T).Name + "." + name);
                acquire.Add(Expression.Call(typeof(JobSafetyChecks).GetMethod(nameof(JobSafetyChecks.Acquire))!, block));
                check.Add(Expression.Call(typeof(JobSafetyChecks).GetMethod(nameof(JobSafetyChecks.Check))!, block, label));
                release.Add(Expression.Call(typeof(JobSafetyChecks).GetMethod(nameof(JobSafetyChecks.Release))!, block));
            }
            else if (!ft.IsGenericType || !ft.Name.StartsWith("Nullable", StringComparison.Ordinal))
            {
                Collect(access, ft, name, depth + 1, acquire, check, release);
            }
        }
    }

    public static void Acquire(ref T job)
    {
        if (AcquireAll == null) return;
        // Check everything first so a failed schedule leaves no container marked as in use.
        CheckAll!(ref job);
        AcquireAll(ref job);
    }

    public static void Check(ref T job) => CheckAll?.Invoke(ref job);

    /// <summary>
    /// Must run before the runner resets its job, or the blocks would be unreachable and their
    /// counts would stay raised.
    /// </summary>
    public static void Release(ref T job) => ReleaseAll?.Invoke(ref job);
}
