using System.Globalization;
using System.Text;

namespace Morrowick.Game.Level;

/// <summary>
/// Makes a level file from a seed: the track's shape, the look, skaters, coins, barriers, moving saws and the
/// ending. The seed decides everything: its thousands are the level's place in the endless run (Endless 3 has
/// seeds 3000, 3001 ...) and with it the difficulty, the rest picks one level of that difficulty. The text is a
/// level file as the game reads it, so a generated level is checked, played and exported like a shipped one.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Seeds per endless level: a candidate that fails its proof gives way to the next seed.</summary>
    public const int SeedsPerLevel = 1000;

    /// <summary>The first seed tried for generated level <paramref name="endlessNumber"/> (1 and up).</summary>
    public static int FirstSeed(int endlessNumber) => Math.Max(1, endlessNumber) * SeedsPerLevel;

    /// <summary>The endless level a seed belongs to (1 for seeds below 2000).</summary>
    public static int EndlessNumberOf(int seed) => Math.Max(1, seed / SeedsPerLevel);

    /// <summary>From about the middle of the shipped levels' climb up to the finale's, reached by Endless 11.</summary>
    public static float Difficulty(int endlessNumber) => Math.Clamp(0.45f + 0.055f * (endlessNumber - 1), 0f, 1f);

    private static readonly string[] Firsts = { "Copper", "Velvet", "Rattle", "Comet", "Hazel", "Static", "Lucky", "Thunder", "Marble", "Cobalt", "Ember", "Drift" };
    private static readonly string[] Seconds = { "Run", "Chute", "Loop", "Reach", "Ridge", "Causeway", "Spiral", "Dash", "Parkway", "Switchback", "Gorge", "Boulevard" };

    private sealed record Look(string Scenery, string Sky, string Track, string Ground);

    private static readonly Look[] Looks =
    {
        new("meadow", "#bfe6ff", "#ff8c42", "#7cc36b"), new("meadow", "#cde9ff", "#e63946", "#8fd16a"),
        new("desert", "#ffd9a8", "#2ec4b6", "#e2c07a"), new("desert", "#ffc98b", "#7b2cbf", "#d9a86c"),
        new("snow", "#dbe9f6", "#3a86ff", "#f1f5fb"), new("snow", "#c9dcf0", "#ff006e", "#eaf1f8"),
        new("city", "#2b2d6e", "#fb5607", "#4a4e69"), new("city", "#8ecae6", "#ffb703", "#6c757d"),
    };

    /// <summary>The level file of <paramref name="seed"/>, named <paramref name="name"/> (the seed's own name when null).</summary>
    public static string Generate(int seed, string? name = null)
    {
        var rng = new Random(seed);
        float d = Difficulty(EndlessNumberOf(seed));
        name ??= NameOf(seed);
        var w = new Writer();
        w.Line("{");
        w.Line($"  // Generated from seed {seed} (difficulty {N(d)}); --export-level {seed} PATH writes it again.");
        w.Line("  \"$schema\": \"level.schema.json\",");
        w.Line($"  \"name\": \"{name}\",");

        // Track: a straight run-up, then bends and drops that sharpen with the difficulty.
        float width = 7f - 2f * d;
        float half = width * 0.5f;
        float speed = 10f + 3f * d;
        var nodes = new List<(float X, float Y, float Z)> { (0f, 0f, 0f), (0f, -0.5f, 35f) };
        float heading = 0f, length = 35f, target = 250f + 90f * d;
        while (length < target)
        {
            float turn = (float)(rng.NextDouble() * 2 - 1) * (15f + 25f * d);
            heading = Math.Clamp(heading + turn, -55f, 55f);
            float seg = 30f + (float)rng.NextDouble() * 6f;
            float fall = seg * (0.03f + (float)rng.NextDouble() * (0.03f + 0.09f * d));
            var last = nodes[^1];
            float rad = heading * MathF.PI / 180f;
            nodes.Add((last.X + seg * MathF.Sin(rad), last.Y - fall, last.Z + seg * MathF.Cos(rad)));
            length += seg;
        }
        // The path is a smooth curve through the nodes, a little longer than the polyline: the finish keeps well clear of its end.
        float finish = MathF.Floor(length - 12f);
        w.Line("  \"track\": {");
        w.Line($"    \"nodes\": [{string.Join(", ", nodes.ConvertAll(n => $"[{N(n.X)}, {N(n.Y)}, {N(n.Z)}]"))}],");
        w.Line($"    \"profile\": {{ \"width\": {N(width)}, \"depth\": 0.9, \"segments\": 26, \"railHeight\": 0.35 }}");
        w.Line("  },");
        w.Line($"  \"player\": {{ \"forwardSpeed\": {N(speed)}, \"inputSensitivity\": 2.8, \"horizontalSpeed\": {N(9f + 3f * d)}, \"boardPoints\": 4 }},");

        var skaters = new List<string>();
        var coins = new List<string>();
        var barriers = new List<string>();
        var slicers = new List<string>();
        float lane = half - 0.9f;
        float Lane() => ((float)rng.NextDouble() * 2f - 1f) * lane;
        float at = 10f;
        int section = 0;
        int riders = 0;
        while (at < finish - 14f)
        {
            // Every third section gives riders and coins; the others a hazard with one way through.
            if (section % 3 == 0 || riders < 4)
            {
                float o = Lane();
                int n = 4 + rng.Next(3);
                for (int k = 0; k < n; k++) skaters.Add($"{{\"distance\": {N(at + k * 2.2f)}, \"offset\": {N(o)}}}");
                riders += n;
                float co = Math.Clamp(-o * 0.6f, -lane, lane);
                coins.Add($"{{\"distance\": {N(at + 2f)}, \"offset\": {N(co)}, \"count\": {4 + rng.Next(3)}}}");
                at += n * 2.2f + 8f;
            }
            else if (rng.NextDouble() < 0.45 + 0.2 * d)
            {
                // A saw: sliding, slower and narrower on the easier levels; the middle of the track is never safe for long.
                float amp = Math.Min(0.8f + 1.2f * d, half - TrackSawRadius - 0.1f);
                float o = Math.Clamp(Lane() * 0.3f, -(half - TrackSawRadius - amp - 0.05f), half - TrackSawRadius - amp - 0.05f);
                float period = 3.6f - 1.2f * d + (float)rng.NextDouble() * 0.6f;
                slicers.Add($"{{\"distance\": {N(at)}, \"offset\": {N(o)}, \"slide\": {{\"amplitude\": {N(amp)}, \"period\": {N(period)}, \"phase\": {N((float)rng.NextDouble())}}}}}");
                at += 16f - 3f * d;
            }
            else
            {
                // A wall across the track with one open lane, sometimes a slow gate instead.
                float gap = 2.6f - 0.5f * d;
                float c = Math.Clamp(Lane(), -half + gap * 0.5f + 0.05f, half - gap * 0.5f - 0.05f);
                int strength = 1 + (int)MathF.Round(7f * d * (float)rng.NextDouble());
                // Outer edges a little inside the track, so the rounded numbers stay on it.
                float edge = half - 0.03f;
                float leftW = c - gap * 0.5f + edge, rightW = edge - (c + gap * 0.5f);
                if (d > 0.6f && rng.NextDouble() < 0.3)
                {
                    float wGate = width * 0.65f, o = -edge + wGate * 0.5f;
                    barriers.Add($"{{\"distance\": {N(at)}, \"offset\": {N(o)}, \"strength\": {strength}, \"width\": {N(wGate)}, \"swing\": {{\"angle\": 80, \"period\": {N(3.2f - d)}, \"phase\": {N((float)rng.NextDouble())}}}}}");
                }
                else
                {
                    if (leftW >= 0.5f) barriers.Add($"{{\"distance\": {N(at)}, \"offset\": {N(-edge + leftW * 0.5f)}, \"strength\": {strength}, \"width\": {N(leftW)}}}");
                    if (rightW >= 0.5f) barriers.Add($"{{\"distance\": {N(at)}, \"offset\": {N(edge - rightW * 0.5f)}, \"strength\": {strength}, \"width\": {N(rightW)}}}");
                }
                riders -= strength;
                at += 15f - 3f * d;
            }
            section++;
        }
        // The run ends through a saw in the middle: a board that never steers meets it.
        slicers.Add($"{{\"distance\": {N(finish - 8f)}, \"offset\": 0}}");
        w.List("skaters", skaters);
        w.List("coins", coins);
        w.List("barriers", barriers);
        w.List("slicers", slicers);
        w.Line($"  \"finishLine\": {{ \"distance\": {N(finish)} }},");

        // The ending: its own ramp, jump and landmarks.
        float rampL = 16f + rng.Next(7), rampH = 4f + (float)rng.NextDouble() * 1.5f;
        float jumpL = 60f + rng.Next(31), jumpH = 7f + (float)rng.NextDouble() * 3f;
        float ground = 5f + rng.Next(4), fallF = 4f + rng.Next(3);
        float drop = MathF.Ceiling(rampH + jumpH + ground + 1f) + 2f;
        int marks = 3 + rng.Next(4);
        var labels = new List<string>();
        for (int i = 1; i <= marks; i++) labels.Add($"\"{(int)MathF.Round(500f * i / marks / 10f) * 10}\"");
        w.Line("  \"levelEnd\": {");
        w.Line($"    \"ramp\": {{\"length\": {N(rampL)}, \"height\": {N(rampH)}}},");
        w.Line($"    \"jump\": {{\"length\": {N(jumpL)}, \"height\": {N(jumpH)}}},");
        w.Line($"    \"fall\": {{\"forward\": {N(fallF)}, \"drop\": {N(drop)}}},");
        w.Line($"    \"groundDepth\": {N(ground)},");
        w.Line($"    \"landmarks\": [{string.Join(", ", labels)}],");
        w.Line($"    \"finalStage\": {{\"length\": {10 + rng.Next(5)}, \"brakeLength\": {12 + rng.Next(5)}}},");
        w.Line("    \"tuning\": {\"speedUpPerSkater\": 45, \"minSpeed\": 14, \"maxSpeed\": 46, \"slowDownSpeed\": 30}");
        w.Line("  },");
        var look = Looks[rng.Next(Looks.Length)];
        w.Line($"  \"look\": {{\"sky\": \"{look.Sky}\", \"track\": \"{look.Track}\", \"ground\": \"{look.Ground}\", \"scenery\": \"{look.Scenery}\"}}");
        w.Line("}");
        return w.ToString();
    }

    /// <summary>A name of two words, picked by the seed.</summary>
    public static string NameOf(int seed)
    {
        // Mixed on its own, so the name takes nothing from the level's other choices and neighbouring seeds differ.
        uint x = unchecked((uint)seed);
        x ^= x >> 16; x = unchecked(x * 0x7feb352du);
        x ^= x >> 15; x = unchecked(x * 0x846ca68bu);
        x ^= x >> 16;
        return $"{Firsts[x % (uint)Firsts.Length]} {Seconds[x / (uint)Firsts.Length % (uint)Seconds.Length]}";
    }

    /// <summary>The saw's radius as the reader keeps it inside the track.</summary>
    private const float TrackSawRadius = 0.7f;

    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private sealed class Writer
    {
        private readonly StringBuilder _b = new();
        public void Line(string s) => _b.Append(s).Append('\n');
        public void List(string field, List<string> items)
        {
            if (items.Count == 0) { Line($"  \"{field}\": [],"); return; }
            Line($"  \"{field}\": [");
            for (int i = 0; i < items.Count; i++) Line("    " + items[i] + (i < items.Count - 1 ? "," : ""));
            Line("  ],");
        }
        public override string ToString() => _b.ToString();
    }
}
