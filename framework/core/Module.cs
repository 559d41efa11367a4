using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.ModuleManagement;

/// <summary>A configuration asset with a two-pass initialisation, run by the bootstrap in registry order.</summary>
public abstract class Module : Asset
{
    /// <summary>First pass: by default runs <see cref="Init"/>.</summary>
    public virtual void Bootstrap() => Init();

    /// <summary>Second pass, after every module's first pass: runs <see cref="InitSecondPass"/>.</summary>
    public virtual void BootstrapSecondPass() => InitSecondPass();

    /// <summary>May use only singleton modules listed earlier in the registry.</summary>
    public virtual void Init() { }

    /// <summary>Every singleton module is registered by now: add listeners and start routines here.</summary>
    public virtual void InitSecondPass() { }
}
