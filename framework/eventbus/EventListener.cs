namespace Morrowick.Orbelin.Common.EventBus;

/// <summary>
/// A listener of one channel. Delegate equality (same handler on the same receiver) decides removal,
/// so a component removes exactly what it added by passing the same method group again.
/// </summary>
public delegate void EventListener<TEvent>(object? sender, TEvent e);
