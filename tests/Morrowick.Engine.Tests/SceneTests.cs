/*
 * Checks loading and unloading of scenes and the singleton components kept in the persistent
 * scene. The SceneTests constructor registers three scenes, and building one creates an object
 * with a Marker that writes to a static journal. Tests start operations through SceneManager or
 * Host.Scenes and then run frames, because asynchronous loads and unloads take effect within a
 * frame and not at the call.
 */
using System.Collections;
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public class SceneTests : HostTest
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static because the scene builders create the markers and the tests hold no reference to
        /// them. It is shared by the tests, so the constructor replaces it before each one.
        /// </summary>
        public static List<string> Journal = new();
        public string Label = "";
        /// <summary>
        /// The builder sets Label after AddComponent returns, yet "A.create" is expected: within a
        /// scene build OnCreate waits until the builder is done.
        /// </summary>
        protected override void OnCreate() => Journal.Add($"{Label}.create");
        protected override void OnDestroy() => Journal.Add($"{Label}.destroy");
    }

    private sealed class Runner : Component { }

    public SceneTests()
    {
        Marker.Journal = new List<string>();
        foreach (var name in new[] { "A", "B", "C" })
            Host.Scenes.Register($"Scenes/{name}", scene => new SceneObject(name).AddComponent<Marker>().Label = name);
        // Positions in this list are the build indices, so LoadSceneAsync(0) means Scenes/A.
        Host.Scenes.SetBuildOrder("Scenes/A", "Scenes/B", "Scenes/C");
    }

    [Fact]
    public void Async_load_completes_at_end_of_frame_single_unloads_others_but_persistent()
    {
        var keep = new SceneObject("keeper");
        EngineObject.DontDestroyOnLoad(keep);
        var op = SceneManager.LoadSceneAsync(0);
        Assert.False(op.IsDone);
        Host.RunFrame();
        Assert.True(op.IsDone);
        var a = op.Scene!;
        Assert.Equal("Scenes/A", a.Path);
        Assert.Equal(0, a.BuildIndex);
        Assert.Same(a, SceneManager.ActiveScene);

        var b = SceneManager.LoadSceneAsync("Scenes/B", LoadSceneMode.Additive);
        Host.RunFrame();
        Assert.Same(a, SceneManager.ActiveScene);
        // A and B; the persistent scene that holds the keeper isn't counted.
        Assert.Equal(2, SceneManager.SceneCount);

        // No mode given means single: both open scenes go, and the journal shows their objects
        // destroyed before C's are created.
        SceneManager.LoadSceneAsync("Scenes/C");
        Host.RunFrame();
        Assert.False(a.IsValid);
        Assert.False(b.Scene!.IsValid);
        Assert.Equal(new[] { "A.create", "B.create", "A.destroy", "B.destroy", "C.create" }, Marker.Journal);
        Assert.True(EngineObject.IsAlive(keep));
    }

    [Fact]
    public void Unload_destroys_objects_and_invalidates_handle()
    {
        var scene = Host.Scenes.LoadNow("Scenes/B", LoadSceneMode.Additive);
        var obj = scene.RootObjects[0];
        var op = SceneManager.UnloadSceneAsync(scene);
        // The unload is deferred, so the handle stays valid until the frame runs.
        Assert.True(scene.IsValid);
        Host.RunFrame();
        Assert.True(op.IsDone);
        Assert.False(scene.IsValid);
        Assert.False(EngineObject.IsAlive(obj));
    }

    [Fact]
    public void Routine_can_yield_scene_load_and_survives_on_persistent_host()
    {
        var runner = new SceneObject("runner");
        // Without this the first single load would destroy the runner and with it the routine
        // waiting for that load.
        EngineObject.DontDestroyOnLoad(runner);
        var c = runner.AddComponent<Runner>();
        var seen = new List<string>();
        IEnumerator Load()
        {
            seen.Add("start");
            yield return SceneManager.LoadSceneAsync("Scenes/A");
            seen.Add(SceneManager.ActiveScene.Path);
            yield return SceneManager.LoadSceneAsync("Scenes/B");
            seen.Add(SceneManager.ActiveScene.Path);
        }
        var r = c.StartRoutine(Load());
        Assert.True(Host.RunUntil(() => r.IsDone, 10));
        Assert.Equal(new[] { "start", "Scenes/A", "Scenes/B" }, seen);
    }

    [Fact]
    public void Unknown_scenes_are_refused()
    {
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Scenes/Nope"));
        // Valid indices are 0 to 2. Both refusals come at the call itself, not later through the
        // operation.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadSceneAsync(7));
    }
}

public class SingletonTests : HostTest
{
    private sealed class Keeper : GlobalSingletonComponent<Keeper> { public int Value; }

    [Fact]
    public void Created_on_first_access_persistent_duplicate_destroyed()
    {
        var k = Keeper.Instance!;
        k.Value = 5;
        Assert.Same(k, Keeper.Instance);
        Assert.Same(Host.Scenes.Persistent, k.SceneObject.Scene);
        var dup = new SceneObject("dup");
        dup.AddComponent<Keeper>();
        Host.RunFrame();
        // The duplicate's object is destroyed as well, not just its component, and the first
        // instance keeps its value.
        Assert.False(EngineObject.IsAlive(dup));
        Assert.Equal(5, Keeper.Instance!.Value);
    }

    [Fact]
    public void None_once_quitting()
    {
        Keeper? during = null;
        bool called = false;
        void OnQuit() { called = true; during = Keeper.Instance; }
        // The event is static and outlives the host, so the handler is removed in the finally
        // block to keep it out of other tests.
        Application.Quitting += OnQuit;
        try { Host.Dispose(); }
        finally { Application.Quitting -= OnQuit; }
        // Without this check a Quitting event that never fired would also leave during null and
        // pass.
        Assert.True(called);
        Assert.Null(during);
    }
}

public class SingletonDuringBuildTests : HostTest
{
    private sealed class Service : GlobalSingletonComponent<Service> { }

    [Fact]
    public void First_access_from_inside_a_scene_build_gives_a_ready_instance()
    {
        Service? seen = null;
        // Asks while the build is still holding back OnCreate calls; the singleton must be
        // complete all the same, and belong to the persistent scene instead of the one being
        // built.
        Host.Scenes.Register("Scenes/Asks", _ => seen = Service.Instance);
        Host.Scenes.LoadNow("Scenes/Asks");
        Assert.NotNull(seen);
        Assert.Same(Host.Scenes.Persistent, seen!.SceneObject.Scene);
    }
}
