/*
 * Checks how the per-host render registry follows scene changes. Each test takes the registry from
 * the current host, adds components to scene objects, then enables, deactivates, destroys or shuts
 * down and reads the lists again. The static camera lookups are checked alongside the registry, so
 * both must agree on the active host.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public sealed class RenderRegistryTests : HostTest
{
    [Fact]
    public void Renderers_and_particle_systems_are_listed_while_enabled_on_active_objects_in_enable_order()
    {
        var registry = RenderRegistry.Of(Host);
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        var fx = new SceneObject("Fx").AddComponent<ParticleSystem>();
        Assert.Equal([a, b], registry.Renderers);
        Assert.Equal([fx], registry.ParticleSystems);

        // One entry goes by its own flag and the other through its object, so both routes out of
        // the lists are covered.
        a.Enabled = false;
        fx.SceneObject.SetActive(false);
        Assert.Equal([b], registry.Renderers);
        Assert.Empty(registry.ParticleSystems);

        a.Enabled = true;
        fx.SceneObject.SetActive(true);
        // Enabling again appends: a was first, left, and now stands behind b.
        Assert.Equal([b, a], registry.Renderers);
        Assert.Equal([fx], registry.ParticleSystems);

        EngineObject.DestroyImmediate(b.SceneObject);
        EngineObject.Destroy(fx.SceneObject);
        // The frame lets the deferred Destroy take effect before the lists are read.
        Host.RunFrame();
        Assert.Equal([a], registry.Renderers);
        Assert.Empty(registry.ParticleSystems);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        var registry = RenderRegistry.Of(Host);
        Assert.Null(Camera.Main);
        var side = new SceneObject("Side").AddComponent<Camera>();
        Assert.Same(side, Camera.Main);
        var main = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        // The tagged camera stands second here, so it was chosen by tag and not by position.
        Assert.Equal([side, main], registry.Cameras);
        main.Enabled = false;
        Assert.Same(side, registry.MainCamera);
        Assert.Equal([side], Camera.AllEnabled);
    }

    [Fact]
    public void Each_host_has_its_own_registry_and_shutting_down_empties_it()
    {
        var registry = RenderRegistry.Of(Host);
        new SceneObject("A").AddComponent<MeshRenderer>();
        new SceneObject("Camera").AddComponent<Camera>();
        Host.Dispose();
        Assert.Empty(registry.Renderers);
        Assert.Empty(registry.Cameras);
        Assert.Null(Camera.Main);

        // A second host must start empty, with nothing carried over from the disposed one.
        using var next = TestHost.Create();
        Assert.NotSame(registry, RenderRegistry.Of(next));
        Assert.Empty(RenderRegistry.Of(next).Renderers);
        Assert.Null(Camera.Main);
    }
}
