/*
 * Waits as long as the given delegate returns true, calling it at each read.
 */
namespace Morrowick.Engine;

public sealed class WaitWhile : IWait
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public bool KeepWaiting => _condition();
}
