/*
 * Tests GameManager and GameConfig without playing a level. The manager tests bootstrap just the
 * event bus, add a manager to a bare scene object, and then drive it by emitting events and
 * reading back its Result, its flags and the gold counts it announces. The bus has to be
 * bootstrapped before a manager is created or a listener added. The configuration tests load
 * GameConfig through Resources, once from the shipped content and then from small broken files in
 * a temporary root.
 */
using Morrowick.Engine;
using Morrowick.Game.Core;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game.Tests;

/// <summary>The game manager and the game configuration.</summary>
public sealed class FlowCoreTests : FrameworkTest
{
    public FlowCoreTests() : base(ShippedContent()) { }

    private static void BootstrapBus() => Bootstrap(Orbelin.Common.EventBus.EventBusConfigModule.Create(logEmit: false));

    /// <summary>
    /// No frame is run after the component is added, so the tests rely on the manager listening to
    /// the bus from the moment it exists.
    /// </summary>
    private static GameManager FreshManager()
    {
        var obj = new SceneObject("GameManager");
        return obj.AddComponent<GameManager>();
    }

    [Fact]
    public void Gold_counts_are_announced_one_by_one_in_order_and_start_again_at_one_for_each_run()
    {
        BootstrapBus();
        var manager = FreshManager();
        var counts = new List<int>();
        object? sender = null;
        EventBus<GoldCountChange>.AddListener((s, e) => { counts.Add(e.Count); sender = s; });

        manager.AddGold();
        manager.AddGold();
        manager.AddGold();
        Assert.Equal(new[] { 1, 2, 3 }, counts);
        Assert.Same(manager, sender);

        // A new run resets the counter inside the same manager, so the next coin is announced as 1
        // and not as 4.
        EventBus<GameplayStartEvent>.Emit(null, default);
        manager.AddGold();
        Assert.Equal(new[] { 1, 2, 3, 1 }, counts);
    }

    /// <summary>
    /// The two rows run in opposite directions, so neither a "first one wins" rule nor a fixed
    /// preference for success or failure could pass both.
    /// </summary>
    [Theory]
    [InlineData(false, true, GameManager.LevelResult.Success)]
    [InlineData(true, false, GameManager.LevelResult.Fail)]
    public void Every_level_end_overwrites_the_result_and_the_next_run_clears_it(bool first, bool second, GameManager.LevelResult expected)
    {
        BootstrapBus();
        var manager = FreshManager();
        Assert.Equal(GameManager.LevelResult.HasNotDetermined, manager.Result);

        EventBus<LevelEndEvent>.Emit(null, new LevelEndEvent(first));
        EventBus<LevelEndEvent>.Emit(null, new LevelEndEvent(second));
        Assert.Equal(expected, manager.Result);

        // Set by hand so that the False below proves a reset and not just an untouched default.
        manager.LevelEndSequenceEnded = true;
        EventBus<GameplayStartEvent>.Emit(null, default);
        Assert.Equal(GameManager.LevelResult.HasNotDetermined, manager.Result);
        Assert.False(manager.LevelEndSequenceEnded);
    }

    [Fact]
    public void A_second_manager_is_destroyed_and_the_first_survives_scene_loads_listening_once()
    {
        BootstrapBus();
        Host.Scenes.Register("A", _ => new SceneObject("GameManager").AddComponent<GameManager>());
        Host.Scenes.LoadNow("A");
        var first = GameManager.Instance!;
        Host.Scenes.LoadNow("A"); // single mode: the scene is replaced, with a second manager in it
        // Destruction takes effect while frames run, so the duplicate is counted only after these.
        Host.RunFrames(2);

        Assert.Same(first, GameManager.Instance);
        Assert.False(first.IsDestroyed);
        var managers = new List<GameManager>();
        EngineObject.FindAll(managers);
        Assert.Single(managers);
        // The destroyed duplicate must have left no listener behind, or a level end would be
        // handled twice.
        Assert.Single(EventBus<LevelEndEvent>.Listeners);
    }

    [Fact]
    public void The_shipped_configuration_has_distinct_skater_colours_and_cycles_through_them()
    {
        var config = Resources.Load<GameConfig>("Game/GameConfig")!;
        Bootstrap(config);

        var materials = GameConfig.Instance.Shared.CollectedSkaterMaterials;
        Assert.Equal(5, materials.Length);
        Assert.Equal(materials.Length, materials.Select(m => m.Color).Distinct().Count());
        Assert.Equal(new Color(1f, 107f / 255f, 90f / 255f, 1f), materials[0].Color);
        Assert.Equal("SkaterSky", materials[1].Name);

        // The index wraps at the array length of 5: 5 gives entry 0 and 6 gives entry 1.
        var shared = GameConfig.Instance.Shared;
        Assert.Same(materials[0], shared.GetCollectedSkaterMaterial(0));
        Assert.Same(materials[4], shared.GetCollectedSkaterMaterial(4));
        Assert.Same(materials[0], shared.GetCollectedSkaterMaterial(5)); // the sixth skater
        Assert.Same(materials[1], shared.GetCollectedSkaterMaterial(6)); // the seventh
    }

    /// <summary>
    /// The rows are, in order, no Shared section, an empty list, a null in second place (reported
    /// as entry 1, counting from zero), and a colour that is a word where a hex string is expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "GameConfig" }""", "missing or empty")]
    [InlineData("""{ "$type": "GameConfig", "Shared": { "CollectedSkaterMaterials": [] } }""", "missing or empty")]
    [InlineData("""{ "$type": "GameConfig", "Shared": { "CollectedSkaterMaterials": [ { "Color": "#ffffff" }, null ] } }""", "entry 1")]
    [InlineData("""{ "$type": "GameConfig", "Shared": { "CollectedSkaterMaterials": [ { "Color": "red" } ] } }""", "Color")]
    public void A_broken_configuration_fails_naming_the_file_and_the_fault(string json, string fault)
    {
        string root = CreateTempDirectory();
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Game"));
        File.WriteAllText(Path.Combine(root, "Resources", "Game", "GameConfig.json"), json);
        // Starts a host on the temporary root, so the broken file is the one that gets loaded and
        // not the shipped configuration.
        StartHost(root);

        var e = Assert.Throws<AssetLoadException>(() => Resources.Load<GameConfig>("Game/GameConfig"));
        Assert.Contains("Resources/Game/GameConfig.json", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
