/*
 * Logs both passes to ProbeModule.Journal, so its entries interleave with those of other probes in
 * call order.
 */
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Orbelin.Common.Tests.Core;

public sealed class ProbeSingleton : SingletonModule<ProbeSingleton>
{
    public string Label = "";

    public override void Init() => ProbeModule.Journal.Add(Label + ".Init");
    public override void InitSecondPass() => ProbeModule.Journal.Add(Label + ".InitSecondPass");
}
