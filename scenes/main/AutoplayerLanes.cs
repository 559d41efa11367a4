using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Picks the lane to steer to: scores points across the track by the skaters and coins ahead (worth going
/// for) and the barriers and saws (to keep clear of where they will be when the board gets there).
/// </summary>
internal static class AutoplayerLanes
{
    /// <summary>How well the player reads the track this time.</summary>
    public readonly record struct Judgement(float SeeAhead, float TimingScale, float LaneError)
    {
        public static readonly Judgement Perfect = new(13f, 1f, 0f);
    }

    private const float LaneStep = 0.2f;
    private const float EdgeClearance = 0.45f;
    /// <summary>Room kept between the board's middle and a barrier's or saw's edge.</summary>
    private const float BarrierClearance = 0.75f, SawClearance = 0.9f;
    /// <summary>Moments around the board's arrival at a moving hazard that must all be clear.</summary>
    private static readonly float[] ArrivalWindow = { -0.2f, 0f, 0.2f, 0.4f };

    public static float Choose(AutoplayerSight sight, float forward, float here, float speed, Autoplayer.Style style,
        Judgement judge, Autoplayer player)
    {
        bool crash = style == Autoplayer.Style.CrashIntoBarrier;
        float see = judge.SeeAhead;
        float now = Time.GameTime;
        float pace = MathF.Max(speed, 1f);
        float best = here, bestScore = float.NegativeInfinity;
        Component? bestTarget = null;
        // What each lane is scored against does not depend on the lane: the things in reach, gathered once.
        var near = sight.Near;
        near.Clear();
        foreach (var th in sight.Things)
        {
            if (th.Gone) continue;
            float dz = th.Distance - forward;
            bool inReach = th.Kind switch
            {
                AutoplayerSight.Kind.Skater or AutoplayerSight.Kind.Coin => !(dz < 0.3f || dz > see),
                AutoplayerSight.Kind.Barrier => !(dz < -1f || dz > see),
                _ => !(dz < -2f || dz > see),
            };
            if (!inReach) continue;
            var (lo, hi) = th.Kind is AutoplayerSight.Kind.Skater or AutoplayerSight.Kind.Coin || crash && th.Kind == AutoplayerSight.Kind.Barrier ? th.Covers() : default;
            near.Add(new AutoplayerSight.InReach(th, dz, lo, hi));
        }
        for (float x = sight.Left + EdgeClearance; x <= sight.Right - EdgeClearance + 1e-3f; x += LaneStep)
        {
            float score = -0.12f * MathF.Abs(x - here);
            Component? target = null;
            float targetGain = 0f;
            foreach (var (th, dz, lo, hi) in near)
            {
                switch (th.Kind)
                {
                    case AutoplayerSight.Kind.Skater:
                    case AutoplayerSight.Kind.Coin:
                    {
                        float mid = (lo + hi) * 0.5f, reach = 1f - 0.5f * dz / see;
                        float gain;
                        if (th.Kind == AutoplayerSight.Kind.Coin) gain = crash ? 0f : 0.8f * Gauss(x - mid, 0.45f) * reach;
                        else gain = crash ? (MathF.Abs(x - mid) < 1.5f ? -15f : 0f) : 3f * Gauss(x - mid, 0.6f) * reach;
                        score += gain;
                        if (th.Kind == AutoplayerSight.Kind.Skater && gain > targetGain) { targetGain = gain; target = th.Component; }
                        break;
                    }
                    case AutoplayerSight.Kind.Barrier:
                    {
                        if (crash)
                        {
                            float gain = 25f * Gauss(x - (lo + hi) * 0.5f, 0.8f);
                            score += gain;
                            if (gain > targetGain) { targetGain = gain; target = th.Component; }
                        }
                        else if (Blocked(th, x, BarrierClearance, now + MathF.Max(dz, 0f) / pace * judge.TimingScale)) score -= 30f * (1.2f - dz / see);
                        break;
                    }
                    case AutoplayerSight.Kind.Slicer:
                        if (Blocked(th, x, SawClearance, now + MathF.Max(dz, 0f) / pace * judge.TimingScale)) score -= 40f;
                        break;
                }
            }
            if (score > bestScore) { bestScore = score; best = x; bestTarget = target; }
        }
        player.Heading(bestTarget, best);
        return best;
    }

    /// <summary>Whether lane x meets the hazard around the moment the board gets to it.</summary>
    private static bool Blocked(AutoplayerSight.Thing th, float x, float clearance, float arrival)
    {
        foreach (float dt in ArrivalWindow)
        {
            var (lo, hi) = th.CoversAt(arrival + dt);
            if (x > lo - clearance && x < hi + clearance) return true;
        }
        return false;
    }

    private static float Gauss(float d, float width) => MathF.Exp(-d * d / (2f * width * width));
}
