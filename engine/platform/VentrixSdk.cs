namespace Morrowick.Engine;

/// <summary>
/// The SDK's main component. Scenes instantiate it from <see cref="CreateTemplate"/>; it keeps
/// itself alive across scene loads, as the real one does.
/// </summary>
public sealed class VentrixSdk : Component
{
    public const string TemplateName = "VentrixSdk";

    /// <summary>The object template that carries the SDK's main component.</summary>
    public static ObjectTemplate CreateTemplate() => new(TemplateName, root => root.AddComponent<VentrixSdk>());

    protected internal override void OnCreate()
    {
        var service = EngineHost.Require().GetSystem<VentrixService>();
        if (EngineObject.IsAlive(service.Sdk) && !ReferenceEquals(service.Sdk, this))
        {
            Destroy(SceneObject);
            return;
        }
        service.Sdk = this;
        DontDestroyOnLoad(SceneObject.Root);
    }
}
