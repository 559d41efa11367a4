/*
 * Converts loaded assets to the state type a runner needs, naming the asset's path in the error
 * when one has another type.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM.MultiInstanceModuleBased;

/// <summary>Turns asset references read from a file into states.</summary>
internal static class StateAssets
{
    public static TState[] ToStates<TState>(Asset[]? assets) where TState : class
    {
        if (assets is null) return Array.Empty<TState>();
        var states = new TState[assets.Length];
        for (int i = 0; i < assets.Length; i++) states[i] = ToState<TState>(assets[i])!;
        return states;
    }

    public static TState? ToState<TState>(Asset? asset) where TState : class
    {
        // No asset means no state: an unset initial state passes here and is refused only when the
        // machine starts.
        if (asset is null) return null;
        return asset as TState ?? throw new InvalidOperationException(
            $"the asset '{asset.ResourcePath}' is a {asset.GetType().Name}, expected a {typeof(TState).GetFormattedName()}.");
    }
}
