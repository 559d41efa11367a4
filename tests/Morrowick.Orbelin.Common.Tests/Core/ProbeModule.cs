/*
 * Records initialisation passes as Label plus pass name, so that their order can be read.
 */
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Orbelin.Common.Tests.Core;

/// <summary>Writes its passes into <see cref="Journal"/>.</summary>
public sealed class ProbeModule : MultiInstanceModule<ProbeModule>
{
    /// <summary>
    /// Static, so entries outlive an instance and other probes add theirs.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "";

    public override void Init() => Journal.Add(Label + ".Init");
    public override void InitSecondPass() => Journal.Add(Label + ".InitSecondPass");
}
