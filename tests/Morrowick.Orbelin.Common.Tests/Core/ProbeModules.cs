/*
 * Supplies modules that leave a trace of their bootstrap passes for the tests to compare. The
 * ordinary module and the singleton log both passes under their label, while the reader logs what
 * it found in the singleton, and fails if none is registered yet.
 */
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Orbelin.Common.Tests.Core;

/// <summary>Writes its passes into <see cref="Journal"/>.</summary>
public sealed class ProbeModule : MultiInstanceModule<ProbeModule>
{
    /// <summary>
    /// One list serves all the probe types, so their lines interleave in true call order. Being
    /// static, it must be cleared between tests.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "";

    public override void Init() => Journal.Add(Label + ".Init");
    public override void InitSecondPass() => Journal.Add(Label + ".InitSecondPass");
}

public sealed class ProbeSingleton : SingletonModule<ProbeSingleton>
{
    public string Label = "";

    public override void Init() => ProbeModule.Journal.Add(Label + ".Init");
    public override void InitSecondPass() => ProbeModule.Journal.Add(Label + ".InitSecondPass");
}

/// <summary>Uses <see cref="ProbeSingleton"/> in its first pass.</summary>
public sealed class ProbeSingletonReader : Module
{
    public override void Init() => ProbeModule.Journal.Add("reader saw " + ProbeSingleton.Instance.Label);
}

public sealed class Outer<TA, TB> { public sealed class Inner { } }
