/*
 * Gives a new machine something to exit, so its first transition runs the same steps as later
 * ones. Setup and Enter throw, and Exit's routine succeeds once per instance, so each machine
 * needs its own placeholder. The error texts are shared per type, while the exit count belongs to
 * the instance.
 */
using System.Collections;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>Stands as the current state until a machine's first transition; only its first exit is legal.</summary>
internal class NullState : IState
{
    public const string FormattedTypeName = "NullState";

    private static readonly Messages OwnMessages = new(FormattedTypeName);

    private readonly Messages _messages;
    private int _exitCount;

    public NullState() : this(OwnMessages) { }

    /// <summary>
    /// Lets a derived placeholder report errors under its own type name.
    /// </summary>
    private protected NullState(Messages messages) => _messages = messages;

    public IStateMachine? StateMachine => null;
    public bool IsStateEnabled => false;
    /// <summary>
    /// False even while a machine holds this object as its CurrentState.
    /// </summary>
    public bool IsCurrentState => false;

    public void Setup(IStateMachine stateMachine) => throw SetupError();

    public IEnumerator Enter() => throw OrbelinCommonException.FromNotSupported(_messages.Enter);

    public IEnumerator Exit() => ExitRoutine();

    private IEnumerator ExitRoutine()
    {
        // Counted when the routine is first stepped, not when Exit is called: the first run makes
        // it 1 and passes, the second makes it 2 and throws.
        if (++_exitCount >= 2) throw OrbelinCommonException.FromNotSupported(_messages.SecondExit);
        yield break;
    }

    private protected OrbelinCommonException SetupError() => OrbelinCommonException.FromNotSupported(_messages.Setup);

    public override string ToString() => _messages.TypeName;

    /// <summary>The placeholder's refusals, built once per placeholder type.</summary>
    private protected sealed class Messages(string typeName)
    {
        public readonly string TypeName = typeName;
        public readonly string Setup = typeName + ": Trying to setup, this is never supposed to happen!";
        public readonly string Enter = typeName + ": Trying to enter, this is never supposed to happen!";
        public readonly string SecondExit = typeName + ": Trying to exit after initial transition, this is never supposed to happen!";
    }
}
