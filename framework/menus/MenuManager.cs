using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.MenuManagement;

/// <summary>
/// Creates every menu once, keeps the open menus on a stack and shows only the top one. The menu templates are
/// expected to build active roots carrying their menu component, so each menu registers itself when created.
/// </summary>
public class MenuManager : Component
{
    private SceneObject? menuParent;
    private ObjectTemplate? mainMenuTemplate;
    private ObjectTemplate[] otherMenuTemplates = Array.Empty<ObjectTemplate>();

    private readonly Stack<Menu> _menuStack = new();

    static MenuManager() => ProcessWideState.RegisterReset(static () => Instance = null);

    /// <summary>The registered manager, or none.</summary>
    public static MenuManager? Instance { get; private set; }

    /// <summary>Configuration: the object under which the menus are created (usually a canvas); a new "Menus" object when empty.</summary>
    public SceneObject? MenuParent { get => menuParent; set => menuParent = value; }

    /// <summary>Configuration: the menu opened at start; none leaves the stack empty.</summary>
    public ObjectTemplate? MainMenuTemplate { get => mainMenuTemplate; set => mainMenuTemplate = value; }

    /// <summary>Configuration: menus created hidden at start, in this order.</summary>
    public ObjectTemplate[] OtherMenuTemplates { get => otherMenuTemplates; set => otherMenuTemplates = value ?? Array.Empty<ObjectTemplate>(); }

    /// <summary>The open menus, top first.</summary>
    public IReadOnlyCollection<Menu> MenuStack => _menuStack;

    protected override void OnCreate()
    {
        if (IsAlive(Instance) && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        InitializeMenus();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void InitializeMenus()
    {
        var parent = menuParent ?? CreateMenusRoot();

        for (int i = 0; i < otherMenuTemplates.Length; i++)
        {
            var template = otherMenuTemplates[i] ?? throw new InvalidOperationException(
                $"{nameof(MenuManager)} on '{Name}': entry {i} of the other menu templates is empty.");
            var menu = Instantiate(template, parent);
            menu.SetActive(false);
        }

        if (mainMenuTemplate is not null)
        {
            var root = Instantiate(mainMenuTemplate, parent);
            var menu = root.GetComponent<Menu>() ?? throw new InvalidOperationException(
                $"{nameof(MenuManager)} on '{Name}': the main menu template '{mainMenuTemplate.Name}' builds no menu component on its root.");
            OpenMenu(menu);
        }
    }

    /// <summary>
    /// A root object in the manager's own scene (not the active one), so that menus made for a level scene
    /// are unloaded with it instead of outliving their manager.
    /// </summary>
    private SceneObject CreateMenusRoot()
    {
        var root = new SceneObject("Menus", SceneObject.Root);
        root.SetParent(null, worldPositionStays: false);
        return root;
    }

    /// <summary>Hides every open menu and shows <paramref name="menuInstance"/> on top. An open menu is pushed again.</summary>
    public void OpenMenu(Menu menuInstance)
    {
        foreach (var open in _menuStack) open.SceneObject.SetActive(false);
        menuInstance.SceneObject.SetActive(true);
        _menuStack.Push(menuInstance);
    }

    /// <summary>Closes the top menu (whichever it is) and shows the one below it.</summary>
    public void CloseMenu(Menu menuInstance)
    {
        var top = _menuStack.Pop();
        top.SceneObject.SetActive(false);
        if (_menuStack.Count > 0) _menuStack.Peek().SceneObject.SetActive(true);
    }
}
