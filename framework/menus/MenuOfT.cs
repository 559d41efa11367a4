using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.MenuManagement;

/// <summary>
/// A concrete menu type with one registered instance, reachable as <see cref="Instance"/> from the moment the
/// manager created it, and open/close callbacks for game code.
/// </summary>
public abstract class Menu<T> : Menu where T : Menu<T>
{
    private static T? _instance;

    static Menu() => ProcessWideState.RegisterReset(static () => _instance = null);

    /// <summary>The registered menu of this type, or none.</summary>
    public static T? Instance => IsAlive(_instance) ? _instance : null;

    /// <summary>Runs after the menu has been shown on top of the stack.</summary>
    public event Action<T>? OnOpen;

    /// <summary>Runs while the menu is still the visible top, before it is closed.</summary>
    public event Action<T>? OnClose;

    public override void Open()
    {
        base.Open();
        OnOpen?.Invoke((T)this);
    }

    public override void Close()
    {
        OnClose?.Invoke((T)this);
        base.Close();
    }

    protected override void OnCreate()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        _instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
