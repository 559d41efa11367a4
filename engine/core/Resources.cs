/*
 * Forwards asset loading and unloading to the resource store of whichever host EngineHost.Require
 * returns at the call, keeping no state here.
 */
namespace Morrowick.Engine;

/// <summary>Static front of the running host's resource store.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : Asset => EngineHost.Require().Resources.Load<T>(path);
    public static T[] LoadAll<T>(string folder = "") where T : Asset => EngineHost.Require().Resources.LoadAll<T>(folder);
    public static void UnloadUnusedAssets() => EngineHost.Require().Resources.UnloadUnusedAssets();
}
