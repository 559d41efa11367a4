/*
 * Turns a level's JSON text into a LevelData, or stops at the first fault with a
 * LevelFileException that names the file and the field path. Load reads the text and passes it to
 * Parse, which opens the document and gives its root to a Reader. Reader.Level then works in a
 * fixed order, because later checks need earlier results: track and profile, player, finish line,
 * placed objects, then the level's end and look. Each JSON object goes through Obj, which rejects
 * unknown and doubled names, before Opt, Need, Float, Range and the like fetch single values from
 * it.
 */
using System.Globalization;
using System.Text.Json;
using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>A level file that cannot be used: names the file and the field at fault.</summary>
public sealed class LevelFileException : Exception
{
    /// <summary>
    /// An empty field stands for a fault of the file as a whole and drops the middle part of the
    /// message: "track" with "is missing" gives "a.json: track: is missing", an empty field gives
    /// "a.json: is missing".
    /// </summary>
    public LevelFileException(string file, string field, string problem)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    /// <summary>
    /// Path of the field as it is nested in the file, such as track.nodes[3] or
    /// levelEnd.ramp.height; empty when the fault belongs to no single field.
    /// </summary>
    public string Field { get; }
    public string Problem { get; }
}

/// <summary>
/// Reads and checks a level file. Every field is checked against the others (objects before the finish line,
/// inside the track, the finish line before the end of the path ...); unknown fields are errors too, so a typo
/// is never silently replaced by a default.
/// </summary>
public static class LevelFile
{
    public const string Folder = "levels";

    /// <summary>Objects need this much track before them: the board starts behind distance 0 and must settle.</summary>
    public const float RunUp = 6f;

    /// <summary>The finish line stands at least this far before the end of the path, where the ramp begins.</summary>
    public const float FinishToEnd = 3f;

    /// <summary>
    /// Fastest cruise at which the board's points still trail each other: the head must travel less than one
    /// point spacing per fixed step, so the limit is the last tenth below spacing / step.
    /// </summary>
    public static readonly float MaxForwardSpeed =
        MathF.Floor(LevelScene.BoardPointSpacing / GameHostSettings.FixedDeltaTime * 10f - 0.5f) / 10f;

    /// <summary>Most entries in any one list (track points, skaters, slicers, landmarks ...): far above any real level, and small enough that a runaway file cannot stall the start-up.</summary>
    public const int MaxListLength = 1000;

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>
    /// Comments and a comma after the last entry are accepted, though strict JSON has neither.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Loads content/levels/{fileName} from the content folder.</summary>
    public static LevelData Load(string contentRoot, string fileName)
    {
        string display = $"content/{Folder}/{fileName}";
        string full = System.IO.Path.Combine(contentRoot, Folder, fileName);
        string text;
        // I/O and access failures become a LevelFileException with an empty field, so a caller can
        // handle an unreadable file like a faulty one. Other exceptions pass through unchanged.
        try { text = System.IO.File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(display, "", $"cannot be read ({e.Message})");
        }
        return Parse(text, display);
    }

    /// <summary>Reads a level from its text; <paramref name="display"/> names the file in errors.</summary>
    public static LevelData Parse(string json, string display)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            throw new LevelFileException(display, "", $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})");
        }
        // The elements read from memory that the document gives back on Dispose, so the level must
        // be complete before this block ends. Numbers and strings may be kept in LevelData, a
        // JsonElement may not.
        using (doc)
        {
            var r = new Reader(display);
            return r.Level(doc.RootElement);
        }
    }

    /// <summary>
    /// Cuts at the first full stop followed by a space: "Bad token. LineNumber: 3." becomes "Bad
    /// token". A message without such a break just loses its closing full stop, so the caller can
    /// close its bracket after it.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message.TrimEnd('.');
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, as in the file
    /// itself: 2.5 gives "2.5" and 97 gives "97".
    /// </summary>
    internal static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Walks one document. The file name is its sole state, and the field path is handed down from
    /// call to call, so each error can say exactly where it arose.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _file;

        public Reader(string file) => _file = file;

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)".
        /// The compiler then sees that the path ends there, and the call also fits into ?? and ?:
        /// expressions.
        /// </summary>
        private LevelFileException Fail(string field, string problem) => new(_file, field, problem);

        /// <summary>
        /// The order of steps matters: the profile must be read before the player, whose start
        /// offset is limited by it; the path must exist before the finish line is measured against
        /// its length; and the finish line must be settled before any object is placed in front of
        /// it.
        /// </summary>
        public LevelData Level(JsonElement root)
        {
            var o = Obj(root, "", "name", "track", "player", "skaters", "coins", "barriers", "slicers", "finishLine", "levelEnd", "look");
            var level = new LevelData { File = _file };
            level.Name = Str(o, "", "name", required: true)!;

            var track = Obj(Need(o, "", "track"), "track", "nodes", "profile");
            level.Track.Nodes = Nodes(Need(track, "track", "nodes"), "track.nodes");
            // Without a profile the one that LevelData starts with stays, and the player and
            // object checks below use that one.
            if (Opt(track, "profile") is { } profile) level.Track.Profile = Profile(profile, "track.profile");
            level.Path = new TrackPath(level.Track.Nodes);

            if (Opt(o, "player") is { } player) level.Player = Player(player, "player", level.Track.Profile);

            var finish = Obj(Need(o, "", "finishLine"), "finishLine", "distance");
            float length = level.Path.Length;
            level.FinishLineDistance = Float(finish, "finishLine", "distance", required: true, fallback: 0f);
            if (level.FinishLineDistance < RunUp)
                throw Fail("finishLine.distance", $"{Num(level.FinishLineDistance)} is before the run-up of {Num(RunUp)}");
            // On a path 100 long the finish line may stand from 6 up to and including 97.
            if (level.FinishLineDistance > length - FinishToEnd)
                throw Fail("finishLine.distance", $"{Num(level.FinishLineDistance)} leaves less than {Num(FinishToEnd)} of track before the end at {Num(length)}");

            var ctx = new PlaceContext(level.Track.Profile, level.FinishLineDistance);
            // The last argument of Place is half the object's width, which keeps its edge and not
            // just its centre on the track. Obj is called here because Place does not check field
            // names.
            level.Skaters = List(o, "skaters", (e, f) => { Obj(e, f, "distance", "offset"); var p = new ItemPlacement(); Place(e, f, p, ctx, 0.35f); return p; });
            level.Coins = List(o, "coins", (e, f) => Coin(e, f, ctx));
            level.Barriers = List(o, "barriers", (e, f) => Barrier(e, f, ctx));
            level.Slicers = List(o, "slicers", (e, f) => { Obj(e, f, "distance", "offset"); var p = new SlicerPlacement(); Place(e, f, p, ctx, TrackObjects.SawRadius); return p; });

            level.LevelEnd = LevelEnd(Need(o, "", "levelEnd"), "levelEnd");
            if (Opt(o, "look") is { } look) level.Look = Look(look, "look");
            return level;
        }

        /// <summary>
        /// Builds the track points and checks each against its predecessors, so an error names the
        /// later point of a bad pair. The list length is checked before any point is read.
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
            if (nodes.Count < 2) throw Fail(field, $"has {nodes.Count} point(s); a track needs at least 2");
            for (i = 1; i < nodes.Count; i++)
            {
                Vec3 step = nodes[i] - nodes[i - 1];
                float flat = MathF.Sqrt(step.X * step.X + step.Z * step.Z);
                if (step.Magnitude < 2f) throw Fail($"{field}[{i}]", $"is only {Num(step.Magnitude)} from the point before (at least 2 needed)");
                // The slope is height over horizontal distance: a step of (0, 2, 4) passes because
                // 2 is below 0.6 * 4 = 2.4, while (0, 3, 4) fails. A vertical step has flat = 0
                // and fails for any climb.
                if (MathF.Abs(step.Y) > 0.6f * flat) throw Fail($"{field}[{i}]", $"climbs or drops {Num(MathF.Abs(step.Y))} over {Num(flat)}; the slope may be at most 0.6");
                if (i >= 2)
                {
                    Vec3 before = nodes[i - 1] - nodes[i - 2];
                    // The bend is measured on the ground plane, with heights set to 0. Neither
                    // vector can be zero here, since the length and slope checks above have
                    // already passed for both segments; keep them ahead of this one.
                    float angle = Vec3.Angle(new Vec3(before.X, 0f, before.Z), new Vec3(step.X, 0f, step.Z));
                    if (angle > 60f) throw Fail($"{field}[{i}]", $"turns {Num(angle)} degrees from the segment before; at most 60 are allowed");
                }
            }
            return nodes;
        }

        /// <summary>
        /// Each missing field falls back to the value of a fresh ProfileShape. Width comes before
        /// depth because depth may be at most half of it: width 8 allows a depth of up to 4.
        /// </summary>
        private ProfileShape Profile(JsonElement e, string field)
        {
            var o = Obj(e, field, "width", "depth", "segments", "railHeight");
            var p = new ProfileShape();
            p.Width = Range(o, field, "width", p.Width, 2f, 30f);
            p.Depth = Range(o, field, "depth", p.Depth, 0f, p.Width * 0.5f);
            p.Segments = IntRange(o, field, "segments", p.Segments, 4, 96);
            p.RailHeight = Range(o, field, "railHeight", p.RailHeight, 0f, 3f);
            return p;
        }

        /// <summary>
        /// Needs the finished profile, since the start offset must lie within its half width on
        /// either side. Missing fields keep the PlayerTuning defaults, which go through the same
        /// float checks as values from the file.
        /// </summary>
        private PlayerTuning Player(JsonElement e, string field, ProfileShape profile)
        {
            var o = Obj(e, field, "forwardSpeed", "inputSensitivity", "horizontalSpeed", "slopMaxEffectSpeed", "speedDamp", "startOffset", "boardPoints");
            var p = new PlayerTuning();
            p.ForwardSpeed = Float(o, field, "forwardSpeed", false, p.ForwardSpeed);
            if (!(p.ForwardSpeed > 0f)) throw Fail($"{field}.forwardSpeed", $"{Num(p.ForwardSpeed)} must be above 0");
            // MaxForwardSpeed rounds down after taking off half a tenth: a spacing / step of 12.5
            // gives floor(125 - 0.5) / 10 = 12.4, so the limit stays below the exact ratio.
            if (p.ForwardSpeed > MaxForwardSpeed)
                throw Fail($"{field}.forwardSpeed", $"{Num(p.ForwardSpeed)} is too fast for the board (at most {Num(MaxForwardSpeed)})");
            p.InputSensitivity = Positive(o, field, "inputSensitivity", p.InputSensitivity);
            p.HorizontalSpeed = Positive(o, field, "horizontalSpeed", p.HorizontalSpeed);
            p.SlopMaxEffectSpeed = Range(o, field, "slopMaxEffectSpeed", p.SlopMaxEffectSpeed, 0f, 100f);
            p.SpeedDamp = Positive(o, field, "speedDamp", p.SpeedDamp);
            p.StartOffset = Range(o, field, "startOffset", p.StartOffset, -profile.HalfWidth, profile.HalfWidth);
            p.BoardPoints = IntRange(o, field, "boardPoints", p.BoardPoints, 2, 20);
            return p;
        }

        /// <summary>
        /// What an object's position is checked against. It is built once per level, after the
        /// finish line has passed its own checks.
        /// </summary>
        private readonly record struct PlaceContext(ProfileShape Profile, float Finish);

        /// <summary>
        /// Fills in the position shared by all placed objects. The distance is required, the offset
        /// defaults to 0, the middle of the allowed span. The caller must already have run Obj on
        /// the element and must know the object's half width.
        /// </summary>
        private void Place(JsonElement e, string field, ItemPlacement p, PlaceContext ctx, float halfSize)
        {
            p.Distance = Float(e, field, "distance", required: true, fallback: 0f);
            CheckDistance(p.Distance, $"{field}.distance", ctx);
            p.Offset = Float(e, field, "offset", required: false, fallback: 0f);
            float limit = ctx.Profile.HalfWidth - halfSize;
            // With a half width of 3 and a half size of 0.35 the offset may reach 2.65 to either
            // side; the 1e-4 lets a value right on the edge survive float rounding. If the object
            // is wider than the track the limit is negative, even offset 0 fails, and the message
            // shows the limit as 0.
            if (MathF.Abs(p.Offset) > limit + 1e-4f)
                throw Fail($"{field}.offset", $"{Num(p.Offset)} is off the track (within ±{Num(MathF.Max(limit, 0f))} for this object)");
        }

        private void CheckDistance(float d, string field, PlaceContext ctx)
        {
            if (d < RunUp) throw Fail(field, $"{Num(d)} is before the run-up of {Num(RunUp)}");
            // The finish line itself is excluded while the run-up is included: with the finish at
            // 50, distances from 6 to just under 50 pass.
            if (d >= ctx.Finish) throw Fail(field, $"{Num(d)} is past the finish line at {Num(ctx.Finish)}");
        }

        private CoinPlacement Coin(JsonElement e, string field, PlaceContext ctx)
        {
            Obj(e, field, "distance", "offset", "count", "spacing");
            var c = new CoinPlacement();
            Place(e, field, c, ctx, 0.35f);
            c.Count = IntRange(e, field, "count", c.Count, 1, 60);
            c.Spacing = Range(e, field, "spacing", c.Spacing, 0.5f, 20f);
            // The row starts at Distance, so count coins span count - 1 gaps: 5 coins from 10 at
            // spacing 2 end at 10 + 4 * 2 = 18, which needs a finish line beyond 18. A single coin
            // ends where it starts, whatever the spacing.
            float last = c.Distance + (c.Count - 1) * c.Spacing;
            if (last >= ctx.Finish)
                throw Fail($"{field}.count", $"the row of {c.Count} ends at {Num(last)}, past the finish line at {Num(ctx.Finish)}");
            return c;
        }

        /// <summary>
        /// The width must be read before Place, which needs half of it: on a track with half width
        /// 3, a barrier 4 wide may be offset by at most 1.
        /// </summary>
        private BarrierPlacement Barrier(JsonElement e, string field, PlaceContext ctx)
        {
            Obj(e, field, "distance", "offset", "strength", "width");
            var b = new BarrierPlacement();
            b.Strength = IntRange(e, field, "strength", b.Strength, 0, 50);
            b.Width = Range(e, field, "width", b.Width, 0.5f, ctx.Profile.Width);
            Place(e, field, b, ctx, b.Width * 0.5f);
            return b;
        }

        /// <summary>
        /// The landmarks are required, the other parts optional. Values missing from a part that is
        /// given are still checked, so a default can fail against a neighbour set in the file.
        /// </summary>
        private LevelEndScenery LevelEnd(JsonElement e, string field)
        {
            var o = Obj(e, field, "ramp", "jump", "fall", "groundDepth", "landmarks", "finalStage", "tuning");
            var s = new LevelEndScenery();
            if (Opt(o, "ramp") is { } ramp)
            {
                Obj(ramp, $"{field}.ramp", "length", "height");
                s.RampLength = Range(ramp, $"{field}.ramp", "length", s.RampLength, 4f, 200f);
                // The height limit follows the length just read: a ramp 10 long may rise at most
                // 8. Swapping the two lines would measure it against the default length.
                s.RampHeight = Range(ramp, $"{field}.ramp", "height", s.RampHeight, 0.5f, s.RampLength * 0.8f);
            }
            if (Opt(o, "jump") is { } jump)
            {
                Obj(jump, $"{field}.jump", "length", "height");
                s.JumpLength = Range(jump, $"{field}.jump", "length", s.JumpLength, 10f, 1000f);
                s.JumpHeight = Range(jump, $"{field}.jump", "height", s.JumpHeight, 0f, s.JumpLength);
            }
            s.GroundDepth = Range(o, field, "groundDepth", s.GroundDepth, 1f, 100f);
            if (Opt(o, "fall") is { } fall)
            {
                Obj(fall, $"{field}.fall", "forward", "drop");
                s.FallForward = Range(fall, $"{field}.fall", "forward", s.FallForward, 1f, 100f);
                s.FallDrop = Range(fall, $"{field}.fall", "drop", s.FallDrop, 1f, 1000f);
            }
            // Must come after ramp, jump, groundDepth and fall are read, as it weighs them against
            // each other. With the highest jump point at 20 and a ground depth of 10, the drop
            // must be at least 31.
            float needed = LevelEndLayout.HighestJumpPoint(s) + s.GroundDepth + 1f;
            if (s.FallDrop < needed)
                throw Fail($"{field}.fall.drop", $"{Num(s.FallDrop)} does not reach the landmark ground from the top of the jump (at least {Num(MathF.Ceiling(needed))} needed)");

            var marks = Need(o, field, "landmarks");
            if (marks.ValueKind != JsonValueKind.Array) throw Fail($"{field}.landmarks", "must be a list of labels");
            Bounded(marks, $"{field}.landmarks");
            int i = 0;
            foreach (var m in marks.EnumerateArray())
            {
                if (m.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(m.GetString()))
                    throw Fail($"{field}.landmarks[{i}]", "must be a non-empty text label");
                s.Landmarks.Add(m.GetString()!);
                i++;
            }
            // At least one label is required and at most 20. Both counts are checked after the
            // loop, so a bad label is reported ahead of a wrong count; Bounded has already kept
            // the loop short.
            if (s.Landmarks.Count == 0) throw Fail($"{field}.landmarks", "is empty; every fall must land on a landmark");
            if (s.Landmarks.Count > 20) throw Fail($"{field}.landmarks", $"has {s.Landmarks.Count} entries; at most 20 fit under the jump");

            if (Opt(o, "finalStage") is { } stage)
            {
                Obj(stage, $"{field}.finalStage", "length", "brakeLength");
                s.FinalStageLength = Range(stage, $"{field}.finalStage", "length", s.FinalStageLength, 2f, 200f);
                s.BrakeLength = Range(stage, $"{field}.finalStage", "brakeLength", s.BrakeLength, 2f, 200f);
            }
            if (Opt(o, "tuning") is { } tuning) s.Tuning = Tuning(tuning, $"{field}.tuning");
            return s;
        }

        /// <summary>
        /// minSpeed must be read before maxSpeed, which has to be strictly greater: 20 and 20 is
        /// refused. Raising minSpeed alone can therefore fail with an error on maxSpeed, when the
        /// default maximum is no longer above it.
        /// </summary>
        private LevelEndTuning Tuning(JsonElement e, string field)
        {
            var o = Obj(e, field, "speedUpPerSkater", "minSpeed", "maxSpeed", "slowDownSpeed", "minJump", "jumpCameraActivationTime", "chestOpenDelay");
            var t = new LevelEndTuning();
            t.SpeedUpPerSkater = Range(o, field, "speedUpPerSkater", t.SpeedUpPerSkater, 0f, 10000f);
            t.MinSpeed = Positive(o, field, "minSpeed", t.MinSpeed);
            t.MaxSpeed = Float(o, field, "maxSpeed", false, t.MaxSpeed);
            if (!(t.MaxSpeed > t.MinSpeed)) throw Fail($"{field}.maxSpeed", $"{Num(t.MaxSpeed)} must be above minSpeed ({Num(t.MinSpeed)})");
            t.SlowDownSpeed = Positive(o, field, "slowDownSpeed", t.SlowDownSpeed);
            t.MinJump = Range(o, field, "minJump", t.MinJump, 0f, 0.95f);
            t.JumpCameraActivationTime = Range(o, field, "jumpCameraActivationTime", t.JumpCameraActivationTime, 0f, 1f);
            t.ChestOpenDelay = Range(o, field, "chestOpenDelay", t.ChestOpenDelay, 0f, 10f);
            return t;
        }

        /// <summary>
        /// Each colour stands alone: one that is missing or null keeps the LookData value.
        /// </summary>
        private LookData Look(JsonElement e, string field)
        {
            var o = Obj(e, field, "sky", "track", "ground");
            var l = new LookData();
            if (Opt(o, "sky") is { } sky) l.Sky = Colour(sky, $"{field}.sky");
            if (Opt(o, "track") is { } track) l.Track = Colour(track, $"{field}.track");
            if (Opt(o, "ground") is { } ground) l.Ground = Colour(ground, $"{field}.ground");
            return l;
        }

        /// <summary>
        /// Accepts two notations, a "#rrggbb" text or a list of three or four numbers from 0 to 1;
        /// anything else fails.
        /// </summary>
        private Color Colour(JsonElement e, string field)
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                string s = e.GetString()!;
                // Length, # and digits are checked first, so the parse sees exactly six hex
                // digits. "#ff8000" is split by shifts into 255, 128 and 0, giving about (1, 0.5,
                // 0).
                if (s.Length == 7 && s[0] == '#' && !s.AsSpan(1).ContainsAnyExcept(HexDigits)
                    && int.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb))
                    return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
                throw Fail(field, $"\"{s}\" is not a colour (\"#rrggbb\" or [r, g, b])");
            }
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
            {
                // Starts with ones so that a list of three numbers leaves the fourth at 1. The
                // length check above keeps the index within these four slots.
                Span<float> c = stackalloc float[4] { 1f, 1f, 1f, 1f };
                int i = 0;
                foreach (var v in e.EnumerateArray())
                {
                    if (v.ValueKind != JsonValueKind.Number || !(v.GetSingle() is >= 0f and <= 1f))
                        throw Fail($"{field}[{i}]", "must be a number from 0 to 1");
                    c[i++] = v.GetSingle();
                }
                return new Color(c[0], c[1], c[2], c[3]);
            }
            throw Fail(field, "is not a colour (\"#rrggbb\" or [r, g, b])");
        }

        // ---- generic pieces ----

        private JsonElement Obj(JsonElement e, string field, params string[] allowed)
        {
            // Returns the same element, so callers may use the result or ignore it. It has to run
            // before Opt, because TryGetProperty throws its own exception on anything but an
            // object.
            if (e.ValueKind != JsonValueKind.Object) throw Fail(field, field.Length == 0 ? "must hold a JSON object" : "must be an object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                // Names are compared exactly, including case: "Width" is refused where "width" is
                // known.
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Fail(Join(field, p.Name), $"is not a known field (known: {string.Join(", ", allowed)})");
                // The reader would silently keep one of the two values.
                if (!seen.Add(p.Name)) throw Fail(Join(field, p.Name), "is given twice");
            }
            return e;
        }

        /// <summary>
        /// Treats an explicit null like an absent field, so writing null in the file selects the
        /// default, or counts as missing where the field is required.
        /// </summary>
        private static JsonElement? Opt(JsonElement o, string name) =>
            o.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

        private JsonElement Need(JsonElement o, string field, string name) =>
            Opt(o, name) ?? throw Fail(Join(field, name), "is missing");

        /// <summary>
        /// At the top level the path is empty and the name stands alone: "" and "name" give "name",
        /// "track" and "nodes" give "track.nodes".
        /// </summary>
        private static string Join(string field, string name) => field.Length == 0 ? name : $"{field}.{name}";

        /// <summary>
        /// A text of nothing but spaces is refused as well. An accepted text is returned as
        /// written, without trimming.
        /// </summary>
        private string? Str(JsonElement o, string field, string name, bool required)
        {
            var v = Opt(o, name);
            if (v is null) return required ? throw Fail(Join(field, name), "is missing") : null;
            if (v.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.Value.GetString()))
                throw Fail(Join(field, name), "must be a non-empty text");
            return v.Value.GetString();
        }

        /// <summary>
        /// The fallback is returned as it is when an optional field is missing, and is not looked
        /// at when the field is required. A number in quotes is refused.
        /// </summary>
        private float Float(JsonElement o, string field, string name, bool required, float fallback)
        {
            var v = Opt(o, name);
            if (v is null) return required ? throw Fail(Join(field, name), "is missing") : fallback;
            // A number too large for a float can be read as infinity, hence the IsFinite test.
            // Callers may rely on a value from the file being finite.
            if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetSingle(out float f) || !float.IsFinite(f))
                throw Fail(Join(field, name), $"{v.Value.GetRawText()} is not a number");
            return f;
        }

        private float Positive(JsonElement o, string field, string name, float fallback)
        {
            float f = Float(o, field, name, false, fallback);
            if (!(f > 0f)) throw Fail(Join(field, name), $"{Num(f)} must be above 0");
            return f;
        }

        /// <summary>
        /// Both ends are allowed. The fallback is checked too, so where a bound comes from another
        /// field the default itself can be refused, with an error naming a field the file does not
        /// contain.
        /// </summary>
        private float Range(JsonElement o, string field, string name, float fallback, float min, float max)
        {
            float f = Float(o, field, name, false, fallback);
            if (f < min || f > max) throw Fail(Join(field, name), $"{Num(f)} is outside {Num(min)} to {Num(max)}");
            return f;
        }

        /// <summary>
        /// Unlike Range, it returns the fallback without checking it. A fraction such as 3.5 is
        /// refused, not rounded.
        /// </summary>
        private int IntRange(JsonElement o, string field, string name, int fallback, int min, int max)
        {
            var v = Opt(o, name);
            if (v is null) return fallback;
            if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetInt32(out int i))
                throw Fail(Join(field, name), $"{v.Value.GetRawText()} is not a whole number");
            if (i < min || i > max) throw Fail(Join(field, name), $"{i} is outside {min} to {max}");
            return i;
        }

        /// <summary>
        /// Needs exactly three numbers, which also keeps the index within the buffer. A bad one is
        /// named by its place: the height of the third track point is track.nodes[2][1].
        /// </summary>
        private Vec3 Vector(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Fail(field, "must be a point [x, y, z]");
            Span<float> c = stackalloc float[3];
            int i = 0;
            foreach (var v in e.EnumerateArray())
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
                    throw Fail($"{field}[{i}]", $"{v.GetRawText()} is not a number");
                c[i++] = f;
            }
            return new Vec3(c[0], c[1], c[2]);
        }

        /// <summary>
        /// Expects an array, so callers check the kind first. It runs before the entries are read,
        /// so an oversized list costs no further work.
        /// </summary>
        private void Bounded(JsonElement list, string field)
        {
            int n = list.GetArrayLength();
            if (n > MaxListLength) throw Fail(field, $"has {n} entries; at most {MaxListLength} are allowed");
        }

        /// <summary>
        /// Reads one of the top-level object lists; a missing or null list gives an empty one. The
        /// callback gets each entry with its path, such as coins[2], and the first entry that fails
        /// ends the whole read.
        /// </summary>
        private List<T> List<T>(JsonElement o, string name, Func<JsonElement, string, T> read)
        {
            var list = new List<T>();
            if (Opt(o, name) is not { } e) return list;
            if (e.ValueKind != JsonValueKind.Array) throw Fail(name, "must be a list");
            Bounded(e, name);
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                string f = $"{name}[{i}]";
                if (item.ValueKind != JsonValueKind.Object) throw Fail(f, "must be an object");
                list.Add(read(item, f));
                i++;
            }
            return list;
        }
    }
}
