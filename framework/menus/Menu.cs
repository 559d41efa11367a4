using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.MenuManagement;

/// <summary>A screen of the user interface, shown and stacked by the <see cref="MenuManager"/>.</summary>
public abstract class Menu : Component
{
    public virtual void Open() => MenuManager.Instance!.OpenMenu(this);

    public virtual void Close() => MenuManager.Instance!.CloseMenu(this);
}
