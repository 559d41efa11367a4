/*
 * Exercises Snapshot, a position, rotation and scale held as one value, first by itself and then
 * through the SceneObject calls that read, write, blend and tween it. The snapshot tests compare
 * results directly and run no frames; they share the constants A and B and build scene objects
 * afresh. The tween tests follow a chain from TweenOrient through the builder's setters to Build,
 * which gives a sequence that Host then moves frame by frame. Spaces matter throughout: position
 * and rotation can be local or world, while scale is written and tweened locally.
 */
using System.Globalization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Snapshotting;

namespace Morrowick.Orbelin.Common.Tests.Flow;

public sealed class SnapshotTests : FrameworkTest
{
    private static readonly Snapshot A = new(new Vec3(1, 2, 3), Quat.Identity, Vec3.One);
    /// <summary>
    /// Differs from A in each part, so a blend or write that skips one part shows up.
    /// </summary>
    private static readonly Snapshot B = new(new Vec3(5, -2, 7), Quat.Euler(0, 90, 0), new Vec3(2, 2, 2));

    private static (SceneObject parent, SceneObject child) Hierarchy()
    {
        // The parent is moved, turned and scaled, so that the child's local and world values
        // differ in position, rotation and scale, and reading the wrong space cannot pass by
        // chance.
        var parent = new SceneObject("Parent") { LocalPosition = new Vec3(10, 0, 0), LocalRotation = Quat.Euler(0, 90, 0), LocalScale = new Vec3(2, 2, 2) };
        var child = new SceneObject("Child", parent) { LocalPosition = new Vec3(1, 0, 0), LocalRotation = Quat.Euler(30, 0, 0), LocalScale = new Vec3(3, 3, 3) };
        return (parent, child);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    [InlineData(0f, false)]
    public void Lerp_clamps_t_to_the_ends(float t, bool expectB)
    {
        // A t outside 0 to 1 must not extrapolate: 1.5 gives B itself and -1 gives A itself.
        var result = Snapshot.Lerp(A, B, t);

        Assert.True(result == (expectB ? B : A), result.ToString("F4"));
        // The instance form has to agree with the static one for the same t.
        Assert.True(A.LerpTowards(B, t) == result);
    }

    [Fact]
    public void Lerp_halfway_blends_every_part()
    {
        var mid = Snapshot.Lerp(A, B, 0.5f);

        // Each component is the mean of the ends: (1+5)/2 = 3, (2-2)/2 = 0, (3+7)/2 = 5.
        Assert.Equal(new Vec3(3, 0, 5), mid.Position);
        Assert.Equal(new Vec3(1.5f, 1.5f, 1.5f), mid.Scale);
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // this bound allows about half a degree away from the 45 degree midpoint.
        Assert.True(Quat.Dot(mid.Rotation, Quat.Euler(0, 45, 0)) > 0.99999f);
    }

    [Fact]
    public void A_tiny_position_difference_is_equal_by_the_operators_and_approximately_but_not_exactly()
    {
        // The nudge is small but survives float rounding: near 1, neighbouring floats are about
        // 0.00000012 apart, so X really changes and the exact comparison can see it.
        var nudged = A.WithPosition(A.Position + new Vec3(0.000001f, 0, 0));

        Assert.True(A == nudged);
        Assert.False(A != nudged);
        Assert.True(A.ApproxEquals(nudged));
        // The cast picks the overload that takes an object, so both forms are covered here and
        // again for Equals below.
        Assert.True(A.ApproxEquals((object)nudged));
        Assert.False(A.Equals(nudged));
        Assert.False(A.Equals((object)nudged));
        Assert.True(A.Equals(new Snapshot(A)));
    }

    [Fact]
    public void Differences_beyond_the_tolerances_are_unequal_and_a_negated_rotation_is_not_approximately_equal()
    {
        var q = Quat.Euler(10, 20, 30);
        var s = A.WithRotation(q);
        // Negating all four components gives the same orientation, yet the dot product of the two
        // is -1, so the comparison tells them apart. Code that compares rotations from different
        // sources must allow for the sign.
        var negated = s.WithRotation(new Quat(-q.X, -q.Y, -q.Z, -q.W));

        Assert.False(s == negated);
        // With the nudge of 0.000001 that counts as equal in the test above, this places the
        // position tolerance between 0.000001 and 0.0001.
        Assert.False(A == A.WithPosition(A.Position + new Vec3(0.0001f, 0, 0)));
        Assert.False(A == A.WithScale(new Vec3(1.0001f, 1, 1)));
        Assert.False(A.ApproxEquals("not a snapshot"));
        Assert.False(A.Equals((object?)null));
    }

    [Fact]
    public void Hash_code_follows_the_397_combination_of_the_parts()
    {
        int expected;
        // Multiplication binds tighter than ^, so the last step is (...) * 397, then ^ with the
        // scale's hash. The unchecked block lets the products wrap on overflow whatever the build
        // setting.
        unchecked { expected = ((A.Position.GetHashCode() * 397) ^ A.Rotation.GetHashCode()) * 397 ^ A.Scale.GetHashCode(); }

        Assert.Equal(expected, A.GetHashCode());
        // Snapshots that are equal must hash alike, or lookups in hashed collections would miss.
        Assert.Equal(A.GetHashCode(), new Snapshot(A).GetHashCode());
    }

    [Fact]
    public void Text_form_uses_one_decimal_by_default_or_the_given_format_and_provider()
    {
        var origin = new Snapshot(Vec3.Zero, Quat.Identity, Vec3.One);

        Assert.Equal("Snapshot[ P: (0.0, 0.0, 0.0) | R: (0.0, 0.0, 0.0, 1.0) | S: (1.0, 1.0, 1.0) ]", origin.ToString());
        Assert.Equal(origin.ToString(), origin.ToString(""));
        Assert.Equal("Snapshot[ P: (1.00, 2.00, 3.00) | R: (0.00, 0.00, 0.00, 1.00) | S: (1.00, 1.00, 1.00) ]", A.ToString("F2"));
        // A null format falls back to one decimal while the provider still applies. German writes
        // a decimal comma, so commas here serve both inside the numbers and between them.
        Assert.Equal("Snapshot[ P: (1,5, 0,0, 0,0) | R: (0,0, 0,0, 0,0, 1,0) | S: (1,0, 1,0, 1,0) ]",
            origin.WithPosition(new Vec3(1.5f, 0, 0)).ToString(null, CultureInfo.GetCultureInfo("de-DE")));
    }

    [Fact]
    public void Clone_is_a_boxed_copy()
    {
        object clone = A.Clone();

        // IsType demands the exact type, so the object must hold a Snapshot and not some wrapper.
        var copy = Assert.IsType<Snapshot>(clone);
        Assert.True(copy.Equals(A));
    }

    [Fact]
    public void Reading_takes_each_part_in_its_space_and_world_scale_is_the_approximate_world_scale()
    {
        var (_, child) = Hierarchy();

        var local = child.TakeSnapshot(Space.Self);
        var world = child.TakeSnapshot(Space.World, getLocalScale: false);
        // The three spaces are given in the order position, rotation, scale, and a mix shows that
        // each one steers its own part.
        var mixed = child.TakeSnapshot(Space.World, Space.Self, Space.World);

        Assert.Equal(child.LocalPosition, local.Position);
        Assert.Equal(child.LocalRotation, local.Rotation);
        Assert.Equal(child.LocalScale, local.Scale);
        Assert.Equal(child.Position, world.Position);
        Assert.Equal(child.Rotation, world.Rotation);
        // The parent's scale of 2 times the child's 3 gives 6. Both scales are uniform, so the
        // rotations cause no skew and the approximate world scale comes out exact.
        Assert.Equal(new Vec3(6, 6, 6), world.Scale);
        Assert.Equal(child.Position, mixed.Position);
        Assert.Equal(child.LocalRotation, mixed.Rotation);
        Assert.Equal(child.LossyScale, mixed.Scale);
        // With getLocalScale left out, even a world snapshot carries the local scale; a caller who
        // wants the world scale has to ask for it.
        Assert.Equal(child.LocalScale, child.TakeSnapshot(Space.World).Scale);
    }

    /// <summary>
    /// C# lets any integer be cast to an enum, so an undefined space gets past the compiler and is
    /// rejected at run time. ParamName has to tell which of the three arguments of the same type
    /// was the bad one.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 1, "positionGetSpace")]
    [InlineData(0, -1, 1, "rotationGetSpace")]
    [InlineData(0, 0, 2, "scaleGetSpace")]
    public void Reading_with_an_unknown_space_names_the_parameter(int position, int rotation, int scale, string parameter)
    {
        var obj = new SceneObject("Obj");

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Snapshot(obj, (Space)position, (Space)rotation, (Space)scale));

        Assert.Equal(parameter, e.ParamName);
    }

    [Fact]
    public void Writing_sets_each_part_in_its_space_and_scale_always_locally()
    {
        var (_, child) = Hierarchy();
        var goal = new Snapshot(new Vec3(4, 5, 6), Quat.Euler(0, 0, 45), new Vec3(0.5f, 0.5f, 0.5f));

        // Scale is written too although it is not mentioned, and it has no space argument because
        // it goes to the local scale.
        child.SetFromSnapshot(goal, setPosition: true, positionSetSpace: Space.World, setRotation: true, rotationSetSpace: Space.Self);

        // A world position has to be converted through the turned and scaled parent, which rounds,
        // so it is compared within a distance of 0.0001 (squared, 1e-8). The local values are
        // stored as given and compared exactly.
        Assert.True(Vec3.SqrDistance(goal.Position, child.Position) < 1e-8f);
        Assert.Equal(goal.Rotation, child.LocalRotation);
        Assert.Equal(goal.Scale, child.LocalScale);

        // Without further arguments all three parts are written, in local space.
        child.SetFromSnapshot(B);
        Assert.True(child.TakeSnapshot(Space.Self).Equals(B));

        child.SetFromSnapshot(A, Space.Self, setRotation: false);
        Assert.Equal(A.Position, child.LocalPosition);
        // The rotation is still the one from the previous write of B, since setRotation was false.
        Assert.Equal(B.Rotation, child.LocalRotation);
    }

    [Fact]
    public void A_bad_space_in_a_write_fails_that_part_and_keeps_the_parts_written_before_it()
    {
        var obj = new SceneObject("Obj");

        // Parts are written in the order position, rotation, scale, with no rollback. The bad
        // rotation space throws after the position is set and before the scale is reached, so a
        // caller that catches this holds a half-written object.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.SetFromSnapshot(B, setPosition: true, positionSetSpace: Space.Self, setRotation: true, rotationSetSpace: (Space)5));

        Assert.Equal(B.Position, obj.LocalPosition);
        Assert.Equal(Quat.Identity, obj.LocalRotation);
        Assert.Equal(Vec3.One, obj.LocalScale);
    }

    [Fact]
    public void Blending_a_scene_object_moves_each_part_a_fraction_towards_the_target()
    {
        var obj = new SceneObject("Obj");

        // The object starts at the origin, unturned and with scale 1, so half way means position
        // 5, 45 degrees and scale 2. The space governs position and rotation; scale is blended
        // locally.
        obj.Lerp(new Snapshot(new Vec3(10, 0, 0), Quat.Euler(0, 90, 0), new Vec3(3, 3, 3)), 0.5f, Space.World);

        Assert.Equal(new Vec3(5, 0, 0), obj.Position);
        Assert.Equal(new Vec3(2, 2, 2), obj.LocalScale);
        Assert.True(Quat.Dot(obj.Rotation, Quat.Euler(0, 45, 0)) > 0.99999f);
        // The single-part calls check the space themselves and name their own parameter.
        Assert.Equal("space", Assert.Throws<ArgumentOutOfRangeException>(() => obj.LerpPosition(A, 0.5f, (Space)3)).ParamName);
        Assert.Equal("space", Assert.Throws<ArgumentOutOfRangeException>(() => obj.SlerpRotation(A, 0.5f, (Space)3)).ParamName);
    }
}

/// <summary>
/// Covers the configuration object, the builder around it and the tweens they produce; only the
/// built-sequence test runs frames, the others inspect what was created.
/// </summary>
public sealed class SnapshotTweenTests : FrameworkTest
{
    private static readonly Snapshot Goal = new(new Vec3(4, 0, 0), Quat.Euler(0, 90, 0), new Vec3(2, 2, 2));

    [Fact]
    public void Copies_of_a_builder_and_the_callers_configuration_share_one_configuration_object()
    {
        var obj = new SceneObject("Obj");
        var config = new SnapshotTweenConfig();
        var builder = obj.TweenOrient(Goal, config);
        // Assigning the builder does not copy the configuration behind it. A duration of 3 set
        // through the copy therefore shows up in the first builder and in the caller's own object,
        // so reusing one configuration for several tweens ties them together.
        var copy = builder;

        copy.SetDuration(3f).SetPositionEase(Ease.InOutSine);

        Assert.Equal(3f, builder.Config.Duration);
        Assert.Equal(3f, config.Duration);
        Assert.Equal(Ease.InOutSine, config.PositionEase);
        Assert.Equal(2.5f, obj.TweenOrient(Goal, 2.5f).Config.Duration);
        // When no configuration is passed, each call makes a new one, so setters on one tween do
        // not reach another.
        Assert.NotSame(obj.TweenOrient(Goal).Config, obj.TweenOrient(Goal).Config);
    }

    [Fact]
    public void Configuration_defaults_and_the_all_setters()
    {
        var config = new SnapshotTweenConfig();
        // The order is duration; then enabled, space, ease and snapping for position; enabled,
        // space and ease for rotation; enabled and ease for scale.
        Assert.Equal((1f, true, Space.Self, Ease.Linear, false, true, Space.Self, Ease.Linear, true, Ease.Linear),
            (config.Duration, config.PositionTweenEnabled, config.PositionSpace, config.PositionEase, config.PositionSnapping,
             config.RotationTweenEnabled, config.RotationSpace, config.RotationEase, config.LocalScaleTweenEnabled, config.LocalScaleEase));

        config.SetAllSpace(Space.World).SetAllEase(Ease.OutBack).SetAllTweensEnabled(false);

        // Two spaces only, because scale has no space setting, while the ease and enabled setters
        // reach all three parts.
        Assert.Equal((Space.World, Space.World), (config.PositionSpace, config.RotationSpace));
        Assert.Equal((Ease.OutBack, Ease.OutBack, Ease.OutBack), (config.PositionEase, config.RotationEase, config.LocalScaleEase));
        Assert.False(config.PositionTweenEnabled || config.RotationTweenEnabled || config.LocalScaleTweenEnabled);
    }

    [Fact]
    public void The_built_sequence_moves_every_part_together_over_the_duration()
    {
        // The raised parent separates the spaces: a tween to the local position (4, 0, 0) would
        // end at a world height of 10, not 0.
        var parent = new SceneObject("Parent") { Position = new Vec3(0, 10, 0) };
        var obj = new SceneObject("Obj", parent);

        var sequence = obj.TweenOrient(Goal, 0.5f).SetPositionSpace(Space.World).Build();
        Assert.Same(obj, sequence.Target);
        Assert.Equal(3, sequence.PartCount);
        Host.RunFrames(15);
        Assert.True(Vec3.Distance(obj.Position, Goal.Position) > 0.1f); // halfway, still moving
        // The limit of 60 frames is a second, twice the duration. A sequence that never ended
        // would stop there rather than hang.
        Host.RunUntil(() => !sequence.IsActive, 60);

        // Position was tweened in world space but rotation kept its default local space, so the
        // result is read back with the same mix.
        Assert.True(obj.TakeSnapshot(Space.World, Space.Self) == Goal, obj.TakeSnapshot(Space.World, Space.Self).ToString("F3"));
    }

    [Fact]
    public void Disabled_parts_are_left_out_and_an_all_disabled_build_is_empty()
    {
        var obj = new SceneObject("Obj");

        Assert.Equal(2, obj.TweenOrient(Goal).SetRotationTweenEnabled(false).Build().PartCount);
        // With everything disabled, Build still returns a sequence, with no parts in it, so
        // callers need no null check.
        Assert.Equal(0, obj.TweenOrient(Goal).SetAllTweensEnabled(false).Build().PartCount);
    }

    [Fact]
    public void Single_part_tweens_pick_local_or_world_by_space_and_scale_is_local()
    {
        var obj = new SceneObject("Obj");

        // The tween's own properties show which value it drives, so no frame has to run.
        Assert.Equal(Vec3TweenProperty.LocalPosition, obj.TweenOrientPosition(Goal, Space.Self, 1f).Property);
        Assert.Equal(Vec3TweenProperty.Position, obj.TweenOrientPosition(Goal, Space.World, 1f).Property);
        Assert.True(obj.TweenOrientRotation(Goal, Space.Self, 1f).IsLocal);
        Assert.False(obj.TweenOrientRotation(Goal, Space.World, 1f).IsLocal);
        Assert.Equal(Vec3TweenProperty.LocalScale, obj.TweenOrientScale(Goal, 1f).Property);
        // A bad space is refused when the tween is created, not later in the frame loop.
        Assert.Equal("space", Assert.Throws<ArgumentOutOfRangeException>(() => obj.TweenOrientPosition(Goal, (Space)9, 1f)).ParamName);
        Assert.Equal("space", Assert.Throws<ArgumentOutOfRangeException>(() => obj.TweenOrientRotation(Goal, (Space)9, 1f)).ParamName);
    }
}
