/*
 * Tests the menu stack that MenuManager keeps and the single instance that each menu type
 * registers. LoadScene registers a scene whose builder makes a canvas and a manager, and loading
 * it lets the manager instantiate its templates, hide the other menus and open the main one. The
 * tests then open and close menus through their instances and compare visibility with the stack,
 * which enumerates from the top down. The remaining tests cover duplicates, unloading, a missing
 * parent and an empty template entry.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.MenuManagement;

namespace Morrowick.Orbelin.Common.Tests.Flow;

/// <summary>
/// Each menu needs its own class, because the static Instance belongs to the closed generic type.
/// Two menus sharing a class would compete for one registration.
/// </summary>
public sealed class MainTestMenu : Menu<MainTestMenu> { }
public sealed class ATestMenu : Menu<ATestMenu> { }
public sealed class BTestMenu : Menu<BTestMenu> { }

public sealed class MenuTests : FrameworkTest
{
    /// <summary>
    /// The templates hold only a recipe, so tests can share them; each instantiation builds a new
    /// root.
    /// </summary>
    private static readonly ObjectTemplate MainTemplate = MenuTemplate<MainTestMenu>("MainMenu");
    private static readonly ObjectTemplate ATemplate = MenuTemplate<ATestMenu>("AMenu");
    private static readonly ObjectTemplate BTemplate = MenuTemplate<BTestMenu>("BMenu");

    /// <summary>
    /// Set by the scene builder in LoadScene, so it is null until a test has called that method.
    /// </summary>
    private SceneObject _canvas = null!;

    private static ObjectTemplate MenuTemplate<T>(string name) where T : Menu, new() =>
        new(name, root =>
        {
            root.AddComponent<UiRect>().Stretch();
            root.AddComponent<T>();
        });

    private MenuManager LoadScene(ObjectTemplate? main = null, bool withCanvas = true, params ObjectTemplate[] others)
    {
        MenuManager manager = null!;
        Host.Scenes.Register("Menus", _ =>
        {
            _canvas = new SceneObject("Canvas");
            _canvas.AddComponent<Canvas>();
            manager = new SceneObject("MenuManager").AddComponent<MenuManager>();
            // These properties are assigned after AddComponent has returned, so the manager cannot
            // read them while it is being added. Its menus do exist by the time LoadNow returns.
            manager.MenuParent = withCanvas ? _canvas : null;
            manager.MainMenuTemplate = main;
            manager.OtherMenuTemplates = others;
        });
        Host.Scenes.LoadNow("Menus");
        return manager;
    }

    /// <summary>
    /// Activity in the hierarchy also depends on the parents, so a menu under an inactive canvas
    /// counts as hidden. A menu that was never created counts as hidden too.
    /// </summary>
    private static bool Visible(Menu? menu) => menu is not null && menu.SceneObject.ActiveInHierarchy;

    [Fact]
    public void Creation_registers_every_menu_hides_the_others_and_opens_the_main_menu_under_the_parent()
    {
        var manager = LoadScene(MainTemplate, true, ATemplate, BTemplate);

        Assert.Same(manager, MenuManager.Instance);
        Assert.NotNull(ATestMenu.Instance);
        Assert.NotNull(BTestMenu.Instance);
        Assert.False(Visible(ATestMenu.Instance));
        Assert.False(Visible(BTestMenu.Instance));
        Assert.True(Visible(MainTestMenu.Instance));
        Assert.Equal(new Menu[] { MainTestMenu.Instance! }, manager.MenuStack);
        // The child order shows the order of creation: the other menus in array order, then the
        // main menu, although it is passed first.
        Assert.Equal(new[] { "AMenu", "BMenu", "MainMenu" }, _canvas.Children.Select(c => c.Name));
    }

    [Fact]
    public void Without_a_main_menu_the_stack_starts_empty_and_nothing_is_visible()
    {
        var manager = LoadScene(null, true, ATemplate);

        Assert.Empty(manager.MenuStack);
        Assert.False(Visible(ATestMenu.Instance));
    }

    [Fact]
    public void Opening_hides_the_menus_below_and_closing_shows_the_one_below_again()
    {
        var manager = LoadScene(MainTemplate, true, ATemplate, BTemplate);
        var main = MainTestMenu.Instance!; var a = ATestMenu.Instance!; var b = BTestMenu.Instance!;

        a.Open();
        b.Open();
        // The menu opened last comes first in the enumeration, and the main menu from the scene
        // load stays at the bottom.
        Assert.Equal(new Menu[] { b, a, main }, manager.MenuStack);
        Assert.True(Visible(b));
        Assert.False(Visible(a) || Visible(main));

        b.Close();
        Assert.True(Visible(a));
        Assert.False(Visible(b));

        a.Close();
        Assert.True(Visible(main));
        Assert.Equal(new Menu[] { main }, manager.MenuStack);
    }

    [Fact]
    public void Closing_a_menu_that_is_not_on_top_closes_the_top_menu_instead()
    {
        var manager = LoadScene(null, true, ATemplate, BTemplate);
        var a = ATestMenu.Instance!; var b = BTestMenu.Instance!;
        a.Open();
        b.Open();

        // The call is made on a, but the manager pops the top of the stack. So b is hidden and a,
        // now on top, is shown.
        a.Close();

        Assert.False(Visible(b));
        Assert.True(Visible(a));
        Assert.Equal(new Menu[] { a }, manager.MenuStack);
    }

    [Fact]
    public void Open_handlers_see_the_menu_shown_on_top_and_close_handlers_see_it_still_shown_on_top()
    {
        var manager = LoadScene(MainTemplate, true, ATemplate);
        var a = ATestMenu.Instance!;
        var seen = new List<string>();
        // The handlers record the state at the moment they run. OnOpen comes after the menu is
        // pushed and shown, while OnClose comes before it is hidden and popped, so both see the
        // same picture.
        a.OnOpen += m => seen.Add($"open visible={Visible(m)} top={ReferenceEquals(manager.MenuStack.First(), m)}");
        a.OnClose += m => seen.Add($"close visible={Visible(m)} top={ReferenceEquals(manager.MenuStack.First(), m)}");

        a.Open();
        a.Close();

        Assert.Equal(new[] { "open visible=True top=True", "close visible=True top=True" }, seen);
        Assert.False(Visible(a));
    }

    [Fact]
    public void A_second_menu_of_a_registered_type_is_destroyed_and_does_not_replace_the_first()
    {
        LoadScene(null, true, ATemplate);
        var first = ATestMenu.Instance;

        var duplicate = EngineObject.Instantiate(ATemplate, _canvas);
        // Destruction is completed during a frame, so the duplicate is checked after one has run.
        Host.RunFrame();

        Assert.True(duplicate.IsDestroyed);
        Assert.Same(first, ATestMenu.Instance);
    }

    [Fact]
    public void A_second_manager_is_destroyed_and_unloading_clears_the_registrations()
    {
        var manager = LoadScene(MainTemplate, true, ATemplate);
        var second = new SceneObject("Another").AddComponent<MenuManager>();
        Host.RunFrame();
        Assert.True(second.IsDestroyed);
        Assert.Same(manager, MenuManager.Instance);

        Host.Scenes.Register("Empty", _ => { });
        // Loading without the additive mode replaces the menu scene. Its objects are destroyed,
        // and the static instances must be cleared with them or the next scene's menus would be
        // taken for duplicates.
        Host.Scenes.LoadNow("Empty");

        Assert.Null(MenuManager.Instance);
        Assert.Null(ATestMenu.Instance);
        Assert.Null(MainTestMenu.Instance);
    }

    [Fact]
    public void Without_a_parent_the_menus_go_under_a_new_Menus_object_that_belongs_to_the_managers_scene()
    {
        Host.Scenes.Register("Main", _ => new SceneObject("Camera"));
        Host.Scenes.LoadNow("Main");
        Host.Scenes.Register("Level", _ => new SceneObject("MenuManager").AddComponent<MenuManager>().OtherMenuTemplates = new[] { ATemplate });
        // Main is already loaded when Level is added, so a new root object could land in either
        // scene. Looking among Level's own roots proves that Menus went to the manager's scene.
        var level = Host.Scenes.LoadNow("Level", LoadSceneMode.Additive);

        var menus = level.RootObjects.Single(o => o.Name == "Menus");
        Assert.Same(menus, ATestMenu.Instance!.SceneObject.Parent);

        // Unloading Level alone must take Menus with it; left in Main, it would outlive its
        // manager.
        Host.Scenes.UnloadNow(level);
        Assert.True(menus.IsDestroyed);
    }

    [Fact]
    public void An_empty_template_entry_stops_creation_there()
    {
        // The array is ATemplate at 0, null at 1 and BTemplate at 2. Creation stops at the gap
        // with a logged error and no exception, so A exists and B is never reached.
        LoadScene(null, true, ATemplate, null!, BTemplate);

        Assert.NotNull(ATestMenu.Instance);
        Assert.Null(BTestMenu.Instance);
        Assert.Contains(Logs.OfLevel(LogLevel.Error), m => m.Contains("entry 1 of the other menu templates is empty"));
    }
}
