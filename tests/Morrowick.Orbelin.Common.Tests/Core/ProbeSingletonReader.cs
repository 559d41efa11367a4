using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Orbelin.Common.Tests.Core;

/// <summary>Uses <see cref="ProbeSingleton"/> in its first pass.</summary>
public sealed class ProbeSingletonReader : Module
{
    public override void Init() => ProbeModule.Journal.Add("reader saw " + ProbeSingleton.Instance.Label);
}
