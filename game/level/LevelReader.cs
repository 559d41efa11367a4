/*
 * Turns the parsed JSON of one level into a LevelData, or stops with a LevelFileException at the
 * first rule broken. Level drives the work in a fixed order: the track comes first, then the
 * player, the finish line and the objects, because later checks need the profile, path length or
 * finish distance read before them. Track objects receive those values through PlaceContext and
 * share Place for their distance and offset checks. The methods for optional settings start from a
 * new data object and use its initial values as fallbacks.
 */
using System.Text.Json;
using Morrowick.Engine;
using static Morrowick.Game.Level.LevelFile;
using static Morrowick.Game.Level.LevelLimits;

namespace Morrowick.Game.Level;

/// <summary>Reads one level file's track, player and track objects; every error names the file and the field.</summary>
internal sealed partial class LevelReader
{
    private readonly string _file;

    public LevelReader(string file) => _file = file;

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Fail(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    private LevelFileException Fail(string field, string problem) => new(_file, field, problem);

    /// <summary>The fields of a level file, in the order the reader and the schema list them.</summary>
    internal static readonly string[] TopFields = { "$schema", "name", "track", "player", "skaters", "coins", "barriers", "slicers", "hints", "finishLine", "levelEnd", "look" };

    public LevelData Level(JsonElement root)
    {
        // The empty field name stands for the root; LevelFileException then leaves the field out
        // of its message.
        var o = Obj(root, "", TopFields);
        // An editor's pointer to the published schema; the reader checks the same fields itself.
        Str(o, "", "$schema", required: false);
        var level = new LevelData { File = _file };
        level.Name = Str(o, "", "name", required: true)!;

        var track = Obj(Need(o, "", "track"), "track", "nodes", "profile");
        level.Track.Nodes = Nodes(Need(track, "track", "nodes"), "track.nodes");
        // Without a profile in the file, level.Track.Profile keeps its initial value, and the
        // player and object checks below use that.
        if (Opt(track, "profile") is { } profile) level.Track.Profile = Profile(profile, "track.profile");
        // Built after Nodes has checked spacing, slope and turns. Its Length, not the
        // straight-line sum of the nodes, bounds the finish line.
        level.Path = new TrackPath(level.Track.Nodes);

        if (Opt(o, "player") is { } player) level.Player = Player(player, "player", level.Track.Profile);

        var finish = Obj(Need(o, "", "finishLine"), "finishLine", "distance");
        float length = level.Path.Length;
        // Must lie from RunUp to FinishToEnd before the path's end, both included: a path 250 long
        // takes 6 to 247. A path shorter than 9 has no valid place for it.
        level.FinishLineDistance = Float(finish, "finishLine", "distance", required: true, fallback: 0f);
        if (level.FinishLineDistance < RunUp)
            throw Fail("finishLine.distance", $"{Num(level.FinishLineDistance)} is before the run-up of {Num(RunUp)}");
        if (level.FinishLineDistance > length - FinishToEnd)
            throw Fail("finishLine.distance", $"{Num(level.FinishLineDistance)} leaves less than {Num(FinishToEnd)} of track before the end at {Num(length)}");

        // Made only now, since the finish distance has just been checked and serves as the upper
        // bound for every object below.
        var ctx = new PlaceContext(level.Track.Profile, level.FinishLineDistance);
        // The result of Obj is dropped here; the call is made for its checks, and Place then reads
        // the fields from the same element.
        level.Skaters = List(o, "skaters", (e, f) => { Obj(e, f, "distance", "offset"); var p = new ItemPlacement(); Place(e, f, p, ctx, PickupHalfSize); return p; });
        level.Coins = List(o, "coins", (e, f) => Coin(e, f, ctx));
        level.Barriers = List(o, "barriers", (e, f) => Barrier(e, f, ctx));
        level.Slicers = List(o, "slicers", (e, f) => Slicer(e, f, ctx));
        level.Hints = List(o, "hints", (e, f) => Hint(e, f, ctx));
        // The file may list hints in any order. This sort is not stable, so hints at the same
        // distance may end up in either order.
        level.Hints.Sort((a, b) => a.Distance.CompareTo(b.Distance));

        level.LevelEnd = LevelEnd(Need(o, "", "levelEnd"), "levelEnd");
        if (Opt(o, "look") is { } look) level.Look = Look(look, "look");
        return level;
    }

    /// <summary>
    /// Checks each point against its predecessors once all are read, so an error carries the index
    /// of the later point, counted from 0.
    /// </summary>
    private List<Vec3> Nodes(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(field, "must be a list of [x, y, z] points");
        Bounded(e, field);
        var nodes = new List<Vec3>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            nodes.Add(Vector(item, $"{field}[{i}]"));
            i++;
        }
        if (nodes.Count < MinNodes) throw Fail(field, $"has {nodes.Count} point(s); a track needs at least {MinNodes}");
        for (i = 1; i < nodes.Count; i++)
        {
            Vec3 step = nodes[i] - nodes[i - 1];
            // Length over the ground, without height: both the slope and the turn are judged on X
            // and Z.
            float flat = MathF.Sqrt(step.X * step.X + step.Z * step.Z);
            if (step.Magnitude < MinNodeSpacing)
                throw Fail($"{field}[{i}]", $"is only {Num(step.Magnitude)} from the point before (at least {Num(MinNodeSpacing)} needed)");
            // Multiplying instead of dividing also covers a vertical step: flat is 0, the height
            // is at least MinNodeSpacing, so it fails. Over 35 flat units, a drop of 20 passes and
            // one of 22 does not, as the limit is 21.
            if (MathF.Abs(step.Y) > MaxSlope * flat)
                throw Fail($"{field}[{i}]", $"climbs or drops {Num(MathF.Abs(step.Y))} over {Num(flat)}; the slope may be at most {Num(MaxSlope)}");
            // A turn needs two segments, so it is first checked at the third point. Heights are
            // zeroed so that a change of slope does not count as turning.
            if (i >= 2)
            {
                Vec3 before = nodes[i - 1] - nodes[i - 2];
                float angle = Vec3.Angle(new Vec3(before.X, 0f, before.Z), new Vec3(step.X, 0f, step.Z));
                if (angle > MaxTurnDegrees)
                    throw Fail($"{field}[{i}]", $"turns {Num(angle)} degrees from the segment before; at most {Num(MaxTurnDegrees)} are allowed");
            }
        }
        return nodes;
    }

    private ProfileShape Profile(JsonElement e, string field)
    {
        var o = Obj(e, field, "width", "depth", "segments", "railHeight");
        var p = new ProfileShape();
        p.Width = Range(o, field, "width", p.Width, MinTrackWidth, MaxTrackWidth);
        // Depends on the width read just above: a track 7 wide may be at most 3.5 deep.
        p.Depth = Range(o, field, "depth", p.Depth, 0f, p.Width * 0.5f);
        p.Segments = IntRange(o, field, "segments", p.Segments, MinProfileSegments, MaxProfileSegments);
        p.RailHeight = Range(o, field, "railHeight", p.RailHeight, 0f, MaxRailHeight);
        return p;
    }

    private PlayerTuning Player(JsonElement e, string field, ProfileShape profile)
    {
        var o = Obj(e, field, "forwardSpeed", "inputSensitivity", "horizontalSpeed", "slopMaxEffectSpeed", "speedDamp", "startOffset", "boardPoints");
        var p = new PlayerTuning();
        // Kept as a double until the limits are checked, because a cast to float could round a
        // value slightly over the limit onto it.
        double speed = Real(o, field, "forwardSpeed", false, p.ForwardSpeed);
        // Zero and negative speeds get their own message; 0.01 passes here and is refused below as
        // too slow.
        if (!(speed > 0)) throw Fail($"{field}.forwardSpeed", $"{Num(speed)} must be above 0");
        if (speed < Exact(MinForwardSpeed))
            throw Fail($"{field}.forwardSpeed", $"{Num(speed)} is too slow for the board to keep its path in memory (at least {Num(MinForwardSpeed)})");
        // Widening the float 23.9 directly gives about 23.8999996, which would refuse a written
        // 23.9, so the limit goes through Exact.
        if (speed > Exact(MaxForwardSpeed))
            throw Fail($"{field}.forwardSpeed", $"{Num(speed)} is too fast for the board (at most {Num(MaxForwardSpeed)})");
        p.ForwardSpeed = (float)speed;
        p.InputSensitivity = Positive(o, field, "inputSensitivity", p.InputSensitivity);
        p.HorizontalSpeed = Positive(o, field, "horizontalSpeed", p.HorizontalSpeed);
        p.SlopMaxEffectSpeed = Range(o, field, "slopMaxEffectSpeed", p.SlopMaxEffectSpeed, 0f, MaxSlopeSpeed);
        p.SpeedDamp = Positive(o, field, "speedDamp", p.SpeedDamp);
        p.StartOffset = Range(o, field, "startOffset", p.StartOffset, -profile.HalfWidth, profile.HalfWidth);
        p.BoardPoints = IntRange(o, field, "boardPoints", p.BoardPoints, MinBoardPoints, MaxBoardPoints);
        return p;
    }

    /// <summary>
    /// What an object's checks need from the track: the profile for its width and the finish line's
    /// distance.
    /// </summary>
    private readonly record struct PlaceContext(ProfileShape Profile, float Finish);

    /// <summary>
    /// Fills in and checks the position shared by all track objects. The caller gives half the
    /// object's width and, for a sliding one, how far it moves to either side; a sweep of 0 skips
    /// the slide check.
    /// </summary>
    private void Place(JsonElement e, string field, ItemPlacement p, PlaceContext ctx, float halfSize, float sweep = 0f)
    {
        p.Distance = Float(e, field, "distance", required: true, fallback: 0f);
        CheckDistance(p.Distance, $"{field}.distance", ctx);
        p.Offset = Float(e, field, "offset", required: false, fallback: 0f);
        // Farthest the centre may be from the middle: with a half-width of 3.5 and a half size of
        // 0.35 it is 3.15. The 1e-4 below absorbs float rounding. An object wider than the track
        // makes this negative, so even offset 0 fails.
        float limit = ctx.Profile.HalfWidth - halfSize;
        if (MathF.Abs(p.Offset) > limit + 1e-4f)
            throw Fail($"{field}.offset", $"{Num(p.Offset)} is off the track (within ±{Num(MathF.Max(limit, 0f))} for this object)");
        // A sliding hazard must stay on the track at both ends of its sweep.
        if (sweep > 0f && MathF.Abs(p.Offset) + sweep > limit + 1e-4f)
            throw Fail($"{field}.slide.amplitude", $"{Num(sweep)} slides the object off the track from offset {Num(p.Offset)} (at most {Num(MathF.Max(limit - MathF.Abs(p.Offset), 0f))})");
    }

    /// <summary>
    /// The run-up's end is allowed but the finish line is not: with the finish at 200, 6 passes and
    /// 200 fails.
    /// </summary>
    private void CheckDistance(float d, string field, PlaceContext ctx)
    {
        if (d < RunUp) throw Fail(field, $"{Num(d)} is before the run-up of {Num(RunUp)}");
        if (d >= ctx.Finish) throw Fail(field, $"{Num(d)} is past the finish line at {Num(ctx.Finish)}");
    }

    /// <summary>Longest hint text: one line across the portrait screen.</summary>
    public const int MaxHintLength = 40;

    /// <summary>
    /// Hints do not go through Place or CheckDistance: they have no offset and may stand inside the
    /// run-up, from distance 0.
    /// </summary>
    private HintPlacement Hint(JsonElement e, string field, PlaceContext ctx)
    {
        Obj(e, field, "distance", "text");
        // Checked as written: -1e-50 is before the start, though it reads as 0 in single precision.
        double distance = Real(e, field, "distance", required: true, fallback: 0);
        if (distance < 0) throw Fail($"{field}.distance", $"{e.GetProperty("distance").GetRawText()} is before the start of the track");
        var h = new HintPlacement { Distance = (float)distance };
        // Compared after the cast, so a distance that rounds up to the finish line is refused too.
        if (h.Distance >= ctx.Finish) throw Fail($"{field}.distance", $"{Num(h.Distance)} is past the finish line at {Num(ctx.Finish)}");
        string text = Str(e, field, "text", required: true)!;
        // Characters as a reader of the file counts them: a pair of surrogates is one.
        int length = 0;
        foreach (var _ in text.EnumerateRunes()) length++;
        // Exactly 40 passes. A letter followed by a separate combining accent counts as two.
        if (length > MaxHintLength) throw Fail($"{field}.text", $"has {length} characters; a hint is one line of at most {MaxHintLength}");
        h.Text = text;
        return h;
    }

    /// <summary>
    /// Place checks the first coin; as the row shares one offset, only the distance of the last
    /// coin is left to check.
    /// </summary>
    private CoinPlacement Coin(JsonElement e, string field, PlaceContext ctx)
    {
        Obj(e, field, "distance", "offset", "count", "spacing");
        var c = new CoinPlacement();
        Place(e, field, c, ctx, PickupHalfSize);
        c.Count = IntRange(e, field, "count", c.Count, 1, MaxCoinRow);
        c.Spacing = Range(e, field, "spacing", c.Spacing, MinCoinSpacing, MaxCoinSpacing);
        // A row has one gap fewer than coins: 5 coins from distance 20 with spacing 2 end at 28,
        // and a single coin ends where it starts.
        float last = c.Distance + (c.Count - 1) * c.Spacing;
        if (last >= ctx.Finish)
            throw Fail($"{field}.count", $"the row of {c.Count} ends at {Num(last)}, past the finish line at {Num(ctx.Finish)}");
        return c;
    }

    /// <summary>
    /// Reads width and motion before calling Place, which needs both to work out how far the
    /// barrier reaches sideways.
    /// </summary>
    private BarrierPlacement Barrier(JsonElement e, string field, PlaceContext ctx)
    {
        Obj(e, field, "distance", "offset", "strength", "width", "slide", "swing");
        var b = new BarrierPlacement();
        b.Strength = IntRange(e, field, "strength", b.Strength, 0, MaxBarrierStrength);
        b.Width = Range(e, field, "width", b.Width, MinBarrierWidth, ctx.Profile.Width);
        var slide = Opt(e, "slide");
        var swing = Opt(e, "swing");
        if (slide is not null && swing is not null) throw Fail($"{field}.swing", "cannot be given with slide; a barrier either slides or swings");
        if (slide is { } s) b.Motion = Slide(s, $"{field}.slide", ctx.Profile);
        if (swing is { } w) b.Motion = Swing(w, $"{field}.swing");
        // Only a slide's Amplitude is a distance; a swing's is in degrees and must not be passed
        // as a sweep. With a half-width of 3.5, a barrier 2 wide at offset 1 may slide by at most
        // 1.5.
        Place(e, field, b, ctx, b.Width * 0.5f, b.Motion is { Kind: HazardMotionKind.Slide } m ? m.Amplitude : 0f);
        return b;
    }

    private SlicerPlacement Slicer(JsonElement e, string field, PlaceContext ctx)
    {
        Obj(e, field, "distance", "offset", "slide");
        var p = new SlicerPlacement();
        if (Opt(e, "slide") is { } s) p.Motion = Slide(s, $"{field}.slide", ctx.Profile);
        // Written as Game.Slicer because plain Slicer means this method here. A saw without motion
        // has a sweep of 0.
        Place(e, field, p, ctx, Game.Slicer.SawRadius, p.Motion?.Amplitude ?? 0f);
        return p;
    }

    internal static readonly string[] SlideFields = { "amplitude", "period", "phase" };
    internal static readonly string[] SwingFields = { "angle", "period", "phase" };

    /// <summary>
    /// Bounds the amplitude by the full track width only; Place later applies the tighter limit
    /// that depends on offset and size.
    /// </summary>
    private HazardMotion Slide(JsonElement e, string field, ProfileShape profile)
    {
        Obj(e, field, SlideFields);
        var m = new HazardMotion { Kind = HazardMotionKind.Slide };
        double amplitude = Real(e, field, "amplitude", required: true, fallback: 0);
        // Checked before the cast, since a tiny value such as 1e-50 would become 0 as a float and
        // leave a slide that does not move.
        if (!(amplitude >= SmallestPositive) || amplitude > Exact(profile.Width))
            throw Fail($"{field}.amplitude", $"{Num(amplitude)} is outside 0 to {Num(profile.Width)} (above 0)");
        m.Amplitude = (float)amplitude;
        Timing(e, field, m);
        return m;
    }

    /// <summary>
    /// Stores the angle, in degrees, in the same Amplitude field a slide uses for distance, so
    /// readers of it must look at Kind first.
    /// </summary>
    private HazardMotion Swing(JsonElement e, string field)
    {
        Obj(e, field, SwingFields);
        var m = new HazardMotion { Kind = HazardMotionKind.Swing };
        double angle = Real(e, field, "angle", required: true, fallback: 0);
        if (!(angle >= SmallestPositive) || angle > Exact(MaxSwingDegrees))
            throw Fail($"{field}.angle", $"{Num(angle)} is outside 0 to {Num(MaxSwingDegrees)} degrees (above 0)");
        m.Amplitude = (float)angle;
        Timing(e, field, m);
        return m;
    }

    /// <summary>
    /// Shared by slides and swings. The period is required and may equal either limit; the phase is
    /// optional, from 0 to 1, and 0 when left out.
    /// </summary>
    private void Timing(JsonElement e, string field, HazardMotion m)
    {
        double period = Real(e, field, "period", required: true, fallback: 0);
        if (period < Exact(MinMotionPeriod) || period > Exact(MaxMotionPeriod))
            throw Fail($"{field}.period", $"{Num(period)} is outside {Num(MinMotionPeriod)} to {Num(MaxMotionPeriod)} seconds");
        m.Period = (float)period;
        m.Phase = Range(e, field, "phase", 0f, 0f, 1f);
    }
}
