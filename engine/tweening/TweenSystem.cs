/*
 * Keeps a flat list of tweens and moves the unparented ones forward once per frame. The frame
 * callback passes both deltas to Advance, which renders each tween, kills those that completed or
 * failed, and then lets Compact drop dead entries. Kill, count and query methods scan the same
 * list, so they skip tweens that are killed but not yet removed. Tweens with a parent are passed
 * over everywhere except at shutdown, and Compact removes them from the list.
 */
namespace Morrowick.Engine;

/// <summary>Advances the host's tweens once per frame, after the routines: on game time, or on real time for
/// tweens set so. Completed tweens are killed; a tween whose scene object was destroyed is dropped quietly.</summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _tweens = new();
    /// <summary>
    /// True while Advance loops by index; Requeue then throws and the kill methods leave out
    /// Compact, because moving entries would make the loop skip or repeat tweens.
    /// </summary>
    private bool _walking;

    /// <summary>Top-level tweens that are still active.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (!_tweens[i].Killed && _tweens[i].Parent is null) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>Moves a restarted tween to the end, where a new one would be.</summary>
    internal void Requeue(Tween tween)
    {
        if (_walking) throw new InvalidOperationException("A tween cannot restart while the frame's tweens are running.");
        // Without this removal, a tween still listed would be there twice and advance twice per
        // frame.
        ListRemoval.RemoveFirst(_tweens, tween);
        _tweens.Add(tween);
    }

    void IFrameSystem.OnAfterRoutines() => Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

    void IFrameSystem.OnShutdown()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].KillQuietly();
        _tweens.Clear();
    }

    internal void Advance(float gameDelta, float realDelta)
    {
        _walking = true;
        try
        {
            int count = _tweens.Count; // tweens created during the walk start next frame
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.Killed || t.Parent is not null) continue;
                // Tested before the pause check, so a paused tween also goes once its target is
                // destroyed.
                if (t.TargetDestroyed) { t.KillQuietly(); continue; }
                if (t.Paused) continue;
                t.Elapsed += t.RealTimeValue ? realDelta : gameDelta;
                try
                {
                    t.Render(t.Elapsed);
                    if (t.Completed) t.KillInternal();
                }
                catch (Exception e)
                {
                    // The failure stays with this tween; the loop carries on with the rest.
                    Log.Error($"Tween on {(t.Target is null ? "no target" : t.Target.ToString())} failed and was killed: {e}");
                    t.KillQuietly();
                }
            }
        }
        finally { _walking = false; }
        Compact();
    }

    private void Compact()
    {
        // Shifts survivors down in order, then cuts the tail: with A, killed B and C, C moves to
        // index 1 and one entry is removed.
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.Killed || t.Parent is not null) continue;
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    internal int KillTarget(object target, bool complete)
    {
        int n = 0;
        // Fixed up front, so tweens added by callbacks during the kills are not visited.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent is not null || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        // During a walk the killed entries stay listed until Advance compacts at its end.
        if (!_walking) Compact();
        return n;
    }

    internal int KillEverything(bool complete)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        if (!_walking) Compact();
        return n;
    }

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            // Paused or completed tweens do not count as tweening, though ActiveCount still
            // includes them until they are killed.
            if (!t.Killed && t.Parent is null && !t.Paused && !t.Completed && Equals(t.Target, target)) return true;
        }
        return false;
    }
}
