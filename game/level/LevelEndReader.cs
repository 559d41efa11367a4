/*
 * Turns the level-end and look sections of a level's JSON into LevelEndScenery and LookData,
 * stopping with an exception from Fail at a value it refuses. LevelEnd reads the ramp, jump,
 * ground and fall first, because the drop is checked against all of them, then the landmarks, then
 * Multipliers, which needs their final count, and last the stage and Tuning. Optional blocks that
 * are absent leave the defaults of the freshly made object standing. The field argument carries
 * the JSON path down through the methods, so that a message can name the exact value.
 */
using System.Globalization;
using System.Text.Json;
using Morrowick.Engine;
using static Morrowick.Game.Level.LevelFile;
using static Morrowick.Game.Level.LevelLimits;

namespace Morrowick.Game.Level;

/// <summary>The level-end scenery and the level's look.</summary>
internal sealed partial class LevelReader
{
    /// <summary>The scenery names a file may give, lower case.</summary>
    internal static readonly string[] SceneryList = Array.ConvertAll(Enum.GetNames<SceneryStyle>(), n => n.ToLowerInvariant());

    /// <summary>
    /// Colour checks the digits against this before parsing, since .NET number parsing tolerates
    /// trailing null characters and would otherwise take them for part of a colour.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    private LevelEndScenery LevelEnd(JsonElement e, string field)
    {
        var o = Obj(e, field, "ramp", "jump", "fall", "groundDepth", "landmarks", "multipliers", "chestMultiplier", "finalStage", "tuning");
        var s = new LevelEndScenery();
        if (Opt(o, "ramp") is { } ramp)
        {
            Obj(ramp, $"{field}.ramp", "length", "height");
            s.RampLength = Range(ramp, $"{field}.ramp", "length", s.RampLength, MinRampLength, MaxRampLength);
            // The upper limit follows from the length read just before, so the order matters. A
            // file that gives only a height is measured against the default length of 16.
            s.RampHeight = Range(ramp, $"{field}.ramp", "height", s.RampHeight, 0.5f, s.RampLength * MaxRampRise);
        }
        if (Opt(o, "jump") is { } jump)
        {
            Obj(jump, $"{field}.jump", "length", "height");
            s.JumpLength = Range(jump, $"{field}.jump", "length", s.JumpLength, MinJumpLength, MaxJumpLength);
            // The arc may rise at most as high as the jump is long, again using the length just
            // read.
            s.JumpHeight = Range(jump, $"{field}.jump", "height", s.JumpHeight, 0f, s.JumpLength);
        }
        s.GroundDepth = Range(o, field, "groundDepth", s.GroundDepth, MinGroundDepth, MaxGroundDepth);
        if (Opt(o, "fall") is { } fall)
        {
            Obj(fall, $"{field}.fall", "forward", "drop");
            s.FallForward = Range(fall, $"{field}.fall", "forward", s.FallForward, MinFallForward, MaxFallForward);
            s.FallDrop = Range(fall, $"{field}.fall", "drop", s.FallDrop, MinFallDrop, MaxFallDrop);
        }
        // The worst fall starts at the top of the jump and must still pass the ground, with 1 to
        // spare. The defaults need 4 + 8 + 6 + 1 = 19 and drop 30. This stands outside the fall
        // block because a higher jump can outgrow the default drop: a jump height of 20 needs 31
        // and is refused. The message rounds up, so the number it suggests is enough.
        float needed = LevelEndLayout.HighestJumpPoint(s) + s.GroundDepth + 1f;
        if (s.FallDrop < needed)
            throw Fail($"{field}.fall.drop", $"{Num(s.FallDrop)} does not reach the landmark ground from the top of the jump (at least {Num(MathF.Ceiling(needed))} needed)");

        var marks = Need(o, field, "landmarks");
        if (marks.ValueKind != JsonValueKind.Array) throw Fail($"{field}.landmarks", "must be a list of labels");
        Bounded(marks, $"{field}.landmarks");
        int i = 0;
        foreach (var m in marks.EnumerateArray())
        {
            if (m.ValueKind != JsonValueKind.String) throw Fail($"{field}.landmarks[{i}]", "must be a non-empty text label");
            string label = Text(m, $"{field}.landmarks[{i}]");
            if (IsBlank(label)) throw Fail($"{field}.landmarks[{i}]", "must be a non-empty text label");
            s.Landmarks.Add(label);
            i++;
        }
        // LevelEndLayout divides the ground by the number of landmarks and returns the last index
        // for a far landing, so it needs at least one.
        if (s.Landmarks.Count == 0) throw Fail($"{field}.landmarks", "is empty; every fall must land on a landmark");
        if (s.Landmarks.Count > MaxLandmarks) throw Fail($"{field}.landmarks", $"has {s.Landmarks.Count} entries; at most {MaxLandmarks} fit under the jump");
        // Must come after the landmarks are complete, as their count fixes how many multipliers
        // there are.
        Multipliers(o, field, s);

        if (Opt(o, "finalStage") is { } stage)
        {
            Obj(stage, $"{field}.finalStage", "length", "brakeLength");
            s.FinalStageLength = Range(stage, $"{field}.finalStage", "length", s.FinalStageLength, MinStageLength, MaxStageLength);
            s.BrakeLength = Range(stage, $"{field}.finalStage", "brakeLength", s.BrakeLength, MinStageLength, MaxStageLength);
        }
        if (Opt(o, "tuning") is { } tuning) s.Tuning = Tuning(tuning, $"{field}.tuning");
        return s;
    }

    /// <summary>One coin multiplier per landmark (by default ×1, ×2 ... up to ×5) and the chest's own.</summary>
    private void Multipliers(JsonElement o, string field, LevelEndScenery s)
    {
        s.Multipliers.Clear();
        // Without a list the defaults fill in, so six landmarks get 1, 2, 3, 4, 5, 5.
        if (Opt(o, "multipliers") is { } list)
        {
            if (list.ValueKind != JsonValueKind.Array) throw Fail($"{field}.multipliers", "must be a list of whole numbers, one per landmark");
            // Multipliers pair with landmarks by index, and MultiplierOf would quietly use a
            // default for a missing entry, so a different count is refused.
            if (list.GetArrayLength() != s.Landmarks.Count)
                throw Fail($"{field}.multipliers", $"has {list.GetArrayLength()} entries for {s.Landmarks.Count} landmarks; give one per landmark");
            int i = 0;
            foreach (var m in list.EnumerateArray())
            {
                // The range is checked before the cast below, so narrowing to int cannot change
                // the value.
                if (WholeOrNull(m) is not { } x || x < 1 || x > MaxMultiplier)
                    throw Fail($"{field}.multipliers[{i}]", $"{m.GetRawText()} is not a whole number from 1 to {MaxMultiplier}");
                s.Multipliers.Add((int)x);
                i++;
            }
        }
        else
            for (int i = 0; i < s.Landmarks.Count; i++) s.Multipliers.Add(LevelEndScenery.DefaultMultiplier(i));
        s.ChestMultiplier = IntRange(o, field, "chestMultiplier", s.ChestMultiplier, 1, MaxMultiplier);
    }

    private LevelEndTuning Tuning(JsonElement e, string field)
    {
        var o = Obj(e, field, "speedUpPerSkater", "minSpeed", "maxSpeed", "slowDownSpeed", "minJump", "jumpCameraActivationTime", "chestOpenDelay");
        var t = new LevelEndTuning();
        t.SpeedUpPerSkater = Range(o, field, "speedUpPerSkater", t.SpeedUpPerSkater, 0f, MaxSpeedUpPerSkater);
        t.MinSpeed = Positive(o, field, "minSpeed", t.MinSpeed);
        // The speeds are compared as doubles, as the file wrote them. As a float, 0.7 widens to
        // about 0.69999999, so a file with both speeds at 0.7 would pass as having the maximum
        // above the minimum.
        double minSpeed = t.MinSpeed;
        if (Opt(o, "minSpeed") is not null) minSpeed = Real(o, field, "minSpeed", false, 0);
        double maxSpeed = Real(o, field, "maxSpeed", false, t.MaxSpeed);
        // Equal speeds are refused too. The defaults take part, so a file that gives only a
        // minSpeed at or above the default maximum fails here.
        if (!(maxSpeed > minSpeed)) throw Fail($"{field}.maxSpeed", $"{Num(maxSpeed)} must be above minSpeed ({Num(minSpeed)})");
        t.MaxSpeed = (float)maxSpeed;
        t.SlowDownSpeed = Positive(o, field, "slowDownSpeed", t.SlowDownSpeed);
        t.MinJump = Range(o, field, "minJump", t.MinJump, 0f, MaxMinJump);
        t.JumpCameraActivationTime = Range(o, field, "jumpCameraActivationTime", t.JumpCameraActivationTime, 0f, 1f);
        t.ChestOpenDelay = Range(o, field, "chestOpenDelay", t.ChestOpenDelay, 0f, MaxChestOpenDelay);
        return t;
    }

    private LookData Look(JsonElement e, string field)
    {
        var o = Obj(e, field, "sky", "track", "ground", "scenery");
        var l = new LookData();
        if (Opt(o, "sky") is { } sky) l.Sky = Colour(sky, $"{field}.sky");
        if (Opt(o, "track") is { } track) l.Track = Colour(track, $"{field}.track");
        if (Opt(o, "ground") is { } ground) l.Ground = Colour(ground, $"{field}.ground");
        if (Str(o, field, "scenery", required: false) is { } scenery)
        {
            // The match is exact and the list is lower case, so a capital letter in the file is
            // refused.
            int style = Array.IndexOf(SceneryList, scenery);
            if (style < 0) throw Fail($"{field}.scenery", $"\"{scenery}\" is not a scenery (one of: {string.Join(", ", SceneryList)})");
            // Enum.GetNames orders names by value, so the position equals the value only while
            // SceneryStyle runs 0, 1, 2 and on without gaps.
            l.Scenery = (SceneryStyle)style;
        }
        return l;
    }

    /// <summary>
    /// Accepts "#rrggbb" or a list of three or four numbers from 0 to 1.
    /// </summary>
    private Color Colour(JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = Text(e, field);
            // Each pair of digits becomes one channel: "#ff8000" gives 255, 128 and 0, so 1, about
            // 0.5 and 0.
            if (s.Length == 7 && s[0] == '#' && !s.AsSpan(1).ContainsAnyExcept(HexDigits)
                && int.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb))
                return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
            throw Fail(field, $"\"{s}\" is not a colour (\"#rrggbb\" or [r, g, b])");
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            // Starts at ones so that a list of three leaves the fourth value, alpha, at 1. The
            // length check above keeps the index within these four.
            Span<float> c = stackalloc float[4] { 1f, 1f, 1f, 1f };
            int i = 0;
            foreach (var v in e.EnumerateArray())
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !(d is >= 0 and <= 1))
                    throw Fail($"{field}[{i}]", "must be a number from 0 to 1");
                c[i++] = (float)d;
            }
            return new Color(c[0], c[1], c[2], c[3]);
        }
        throw Fail(field, "is not a colour (\"#rrggbb\" or [r, g, b])");
    }
}
