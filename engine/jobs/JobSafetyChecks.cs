/*
 * Targets of the compiled calls, found by GetMethod and therefore public. Null blocks pass, so a
 * job may carry a container that was never allocated.
 */
namespace Morrowick.Engine;

internal static class JobSafetyChecks
{
    public static void Check(NativeBlock? block, string field)
    {
        if (block != null && block.Released)
            throw new ObjectDisposedException(block.TypeName,
                $"Cannot run {field}: its {block.TypeName} has been released.");
    }

    public static void Acquire(NativeBlock? block) => block?.EnterJob();

    public static void Release(NativeBlock? block) => block?.LeaveJob();
}
