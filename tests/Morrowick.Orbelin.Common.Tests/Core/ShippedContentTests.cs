using Morrowick.Engine;
using Morrowick.Orbelin.Common.Configuration;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Orbelin.Common.Tests.Core;

/// <summary>The framework's own shipped configuration assets read and work.</summary>
public sealed class ShippedContentTests : FrameworkTest
{
    public ShippedContentTests() : base(ShippedContent()) { }

    [Fact]
    public void Framework_modules_bootstrap_from_the_shipped_assets()
    {
        var bus = Resources.Load<EventBusConfigModule>("Framework/EventBusConfigModule")!;
        var startup = Resources.Load<StartupConfigurator>("Framework/StartupConfigurator")!;

        Bootstrap(bus, startup);

        Assert.True(EventBusConfigModule.Instance.LogEmit);
        // The presets ask for the platform default, which the window resolves to the one shipped frame rate.
        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.Equal(-1, startup.FallbackPreset!.TargetFrameRate);
        Assert.Null(startup.EditorPreset);
    }

    [Fact]
    public void The_shipped_registry_lists_the_event_bus_configuration_before_the_startup_configurator()
    {
        // Read as text: the registry also names modules of assemblies this test does not load.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Host.Resources.Root, "ModuleRegistry.json")),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        var paths = doc.RootElement.GetProperty("modules").EnumerateArray().Select(e => e.GetString()).ToList();

        // IndexOf gives -1 for a missing path, and any found index is greater than that. Without
        // this check the order test below would pass with the event bus entry gone.
        Assert.True(paths.IndexOf("Framework/EventBusConfigModule") >= 0);
        Assert.True(paths.IndexOf("Framework/StartupConfigurator") > paths.IndexOf("Framework/EventBusConfigModule"));
    }
}
