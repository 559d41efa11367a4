/*
 * Checks the two-pass module bootstrap: the order of the passes, singleton registration, and the
 * errors raised for bad registries. A test either starts a host on a small content folder and
 * calls Bootstrap, which reads the registry from it, or passes modules made in code straight to
 * Bootstrap. The probe modules write each pass into the static ProbeModule.Journal, so comparing
 * the whole list proves both what ran and what did not.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Orbelin.Common.Tests.Core;

public sealed class BootstrapTests : FrameworkTest
{
    /// <summary>
    /// The journal is static while xUnit builds a new instance of this class for each test, so
    /// clearing it here keeps entries of an earlier test out of the comparison.
    /// </summary>
    public BootstrapTests() => ProbeModule.Journal.Clear();

    [Fact]
    public void Runs_every_first_pass_then_every_second_pass_in_registry_order()
    {
        StartHost(TestContent("BootOrder"));

        Bootstrap();

        // The reader gets a line in the first pass only, because it overrides Init and not
        // InitSecondPass. It can see B since B registered earlier in the same pass.
        Assert.Equal(new[]
        {
            "A.Init", "B.Init", "C.Init", "reader saw B",
            "A.InitSecondPass", "B.InitSecondPass", "C.InitSecondPass",
        }, ProbeModule.Journal);
        Assert.Equal("B", ProbeSingleton.Instance.Label);
        // Loading the path again must give the very object that was registered, not a second copy
        // with the same label.
        Assert.Same(Resources.Load<ProbeSingleton>("Modules/B"), ProbeSingleton.Instance);
    }

    [Fact]
    public void A_singleton_used_before_its_place_in_the_registry_is_not_registered_yet()
    {
        StartHost(TestContent("BootLaterSingleton"));

        // A failure inside a pass arrives wrapped: the inner exception holds the bare message, the
        // outer one puts the file and the entry in front of it.
        var e = Assert.Throws<OrbelinCommonException>(Bootstrap);

        // The framework's message, prefixed with the registry file and the entry whose pass raised it.
        Assert.Equal("No instances of ProbeSingleton is registered! Make sure you have an instance registered on the ModuleRegistry.", e.InnerException!.Message);
        Assert.Equal(e.InnerException.Message, ProbeSingleton.NoInstanceExceptionMessage);
        Assert.StartsWith("Resources/ModuleRegistry.json: modules[0] (", e.Message);
        Assert.EndsWith("): " + ProbeSingleton.NoInstanceExceptionMessage, e.Message);
        Assert.Empty(ProbeModule.Journal); // the later singleton's first pass never ran
    }

    [Fact]
    public void A_second_instance_of_a_singleton_stops_the_first_pass_and_the_first_stays_registered()
    {
        StartHost(TestContent("BootDuplicate"));

        var e = Assert.Throws<OrbelinCommonException>(Bootstrap);

        Assert.Equal("An instance of ProbeSingleton was already registered! Make sure you have only one of it registered on the ModuleRegistry.", e.InnerException!.Message);
        // The index counts from zero, so modules[1] is the second instance. Its Init leaves no
        // line in the journal, which shows that registration is refused before Init is called.
        Assert.StartsWith("Resources/ModuleRegistry.json: modules[1] (", e.Message);
        Assert.EndsWith("): " + ProbeSingleton.MultipleInstanceExceptionMessage, e.Message);
        Assert.Equal(new[] { "First.Init" }, ProbeModule.Journal);
        Assert.Equal("First", ProbeSingleton.Instance.Label);
    }

    [Fact]
    public void An_unregistered_singleton_has_no_instance()
    {
        Assert.False(ProbeSingleton.HasInstance);
        var e = Assert.Throws<OrbelinCommonException>(() => ProbeSingleton.Instance);
        Assert.Equal(ProbeSingleton.NoInstanceExceptionMessage, e.Message);
    }

    [Fact]
    public void A_destroyed_registered_singleton_counts_as_absent_and_another_may_register()
    {
        var first = new ProbeSingleton { Label = "First" };
        Bootstrap(first);
        EngineObject.DestroyImmediate(first);

        // A destroyed singleton gives the same message as one that was never registered, so
        // callers need not tell the two cases apart. The second Bootstrap below must then pass
        // without the duplicate error.
        Assert.Equal(ProbeSingleton.NoInstanceExceptionMessage, Assert.Throws<OrbelinCommonException>(() => ProbeSingleton.Instance).Message);

        Bootstrap(new ProbeSingleton { Label = "Second" });
        Assert.Equal("Second", ProbeSingleton.Instance.Label);
    }

    [Fact]
    public void An_empty_registry_entry_in_the_file_fails_the_load_naming_the_file()
    {
        StartHost(TestContent("BootNullEntry"));

        // This is a load error, not a bootstrap error: the registry fails while it is read, so not
        // even the modules before the empty entry get their first pass.
        var e = Assert.Throws<AssetLoadException>(Bootstrap);

        Assert.Contains("Resources/ModuleRegistry.json", e.Message);
        Assert.Empty(ProbeModule.Journal);
    }

    [Fact]
    public void An_empty_registry_entry_stops_the_pass_there()
    {
        // Modules given in code involve no file load, so the null is met only when the pass
        // reaches it. A has run by then, B has not, and no second pass starts.
        var e = Assert.Throws<OrbelinCommonException>(() => Bootstrap(new ProbeModule { Label = "A" }, null!, new ProbeModule { Label = "B" }));

        Assert.Contains("entry 1", e.Message);
        Assert.Equal(new[] { "A.Init" }, ProbeModule.Journal);
    }

    [Theory]
    [InlineData("Empty", "No instances of ModuleRegistry found! Make sure an instance exists under the root of a Resources folder.")]
    [InlineData("BootTwoRegistries", "Multiple instances of ModuleRegistry found! Make sure there is only one instance under the roots of all Resources folders combined.")]
    public void The_registry_must_exist_exactly_once(string content, string message)
    {
        StartHost(TestContent(content));

        var e = Assert.Throws<OrbelinCommonException>(Bootstrap);

        // The text is on the exception itself, without a "modules[n]" prefix, because no entry has
        // been reached yet.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Registrations_outlive_scene_loads_and_modules_given_in_code_bootstrap_alike()
    {
        var first = new ProbeModule { Label = "X" };
        var single = new ProbeSingleton { Label = "Y" };
        Bootstrap(first, single);
        Host.Scenes.Register("Other", _ => new SceneObject("thing"));
        Host.Scenes.LoadNow("Other");
        Host.RunFrames(2);

        Assert.Same(single, ProbeSingleton.Instance);
        Assert.Equal(new[] { "X.Init", "Y.Init", "X.InitSecondPass", "Y.InitSecondPass" }, ProbeModule.Journal);
    }
}
