using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.ModuleManagement;

/// <summary>The framework's only entry point, called once before the first scene loads.</summary>
public static class Bootstrapper
{
    public const string RegistryPath = "ModuleRegistry";

    public static void Bootstrap() => Utils.LoadSingleResource<ModuleRegistry>(RegistryPath).Bootstrap();
}
