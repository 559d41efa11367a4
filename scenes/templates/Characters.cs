using Morrowick.Engine;
using VantrySpline;

namespace Morrowick.Game.Scenes;

/// <summary>The skaters and the player's board, with their game components wired.</summary>
public static class Characters
{
    public const float BoardWidth = 0.75f;
    public const float BoardThickness = 0.1f;
    /// <summary>Height of the board's points above the surface.</summary>
    public const float BoardHeight = 0.12f;
    /// <summary>Riders are a little smaller than life so a long board of them stays readable.</summary>
    public const float RiderScale = 0.8f;

    private static Material? _dead, _waiting, _main;

    public static Material DeadMaterial => _dead ??= new Material(Palette.Dead, "Skater Dead");
    public static Material WaitingMaterial => _waiting ??= new Material(Palette.WaitingShirt, "Skater Waiting");
    public static Material MainMaterial => _main ??= new Material(Palette.MainShirt, "Skater Main");

    /// <summary>
    /// A skater: animated figure, pickup collider, follower, a kinematic body that becomes simulated when it is
    /// thrown off, and (for the skaters waiting on the track) its own small board.
    /// </summary>
    public static Skater Skater(string name, bool main, SceneObject? parent = null, ShopItem? outfit = null)
    {
        var root = new SceneObject(name, parent);
        var skater = root.AddComponent<Skater>();
        var follower = root.AddComponent<SkateFollower>();
        follower.ignoreScale = true;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 1f;
        var physical = root.AddComponent<PhysicalObjectManager>();
        physical.rigidbodies = new[] { body };
        physical.forceBodies = new[] { body };

        var shirt = outfit is not null ? new Material(outfit.Main, "Skater Outfit " + outfit.Id) : main ? MainMaterial : WaitingMaterial;
        var cap = outfit?.Accent ?? (main ? new Color(0.95f, 0.25f, 0.3f) : new Color(0.3f, 0.35f, 0.45f));
        var figure = SkaterArt.BuildFigure(root, shirt, cap, main);
        figure.Visual.LocalPosition = new Vec3(0f, BoardThickness * 0.5f + 0.02f, 0f);

        var animator = root.AddComponent<Animator>();
        animator.Controller = SkaterArt.Controller;
        physical.animator = animator;

        skater.skateFollower = follower;
        skater.physicalObjectManager = physical;
        skater.animator = animator;
        skater.visualTr = figure.Visual;
        skater.skaterRenderer = figure.Body;
        skater.deadMaterial = DeadMaterial;
        skater.plusOneFX = Effects.PlusOne(root);
        // A small hop: the board is low and the riders stand close together.
        skater.jumpPower = 1.3f;
        skater.jumpDuration = 0.4f;
        root.LocalScale = new Vec3(RiderScale, RiderScale, RiderScale);
        // On the deck: the board's points run through its middle, and riders stand on top.
        float deckY = (BoardThickness * 0.5f + BlobShadows.Lift) / RiderScale;

        if (!main)
        {
            var box = root.AddComponent<BoxCollider>();
            box.Size = new Vec3(0.9f, 1.4f, 0.9f);
            box.Center = new Vec3(0f, 0.7f, 0f);
            skater.collider = box;
            skater.skate = SkaterArt.BuildSmallBoard(root, "Skate");
            // Stand on the small board.
            figure.Visual.LocalPosition = new Vec3(0f, 0.11f, 0f);
        }
        var shadow = BlobShadows.Add(root, 0.42f, 0.42f);
        if (shadow is not null)
        {
            var keep = root.AddComponent<RiderShadow>();
            keep.skater = skater;
            keep.body = body;
            keep.shadow = shadow;
            keep.ridingY = deckY;
        }
        return skater;
    }

    public readonly record struct Board(SkateBoard SkateBoard, Spline Spline, Rigidbody Body, Skater MainSkater);

    /// <summary>
    /// The board: a world-space spline through <paramref name="points"/> (tail first), a box-section mesh along it,
    /// its kinematic body with the contact handler, nose and tail pieces, and the main rider, dressed in the
    /// equipped <paramref name="deck"/> and <paramref name="outfit"/> when given.
    /// </summary>
    public static Board SkateBoard(PlayerMotor motor, SceneObject headMarker, IReadOnlyList<SplinePoint> points,
        ShopItem? deck = null, ShopItem? outfit = null)
    {
        var root = new SceneObject("SkateBoard");
        var spline = root.AddComponent<Spline>();
        spline.SetSplineSpace(CoordinateSpace.World, false);
        spline.SetSplineMode(SplineMode.Linear);
        spline.Points = points.ToArray();

        var meshObject = new SceneObject("BoardMesh", root);
        meshObject.AddComponent<MeshHolder>();
        var renderer = meshObject.AddComponent<MeshRenderer>();
        renderer.Material = DeckMaterial(deck);
        var builder = meshObject.AddComponent<SplineMeshBuilder>();
        builder.SplineReference = spline;
        builder.scaleMult = new Vec3(BoardWidth, BoardThickness, 1f);
        builder.RebuildEveryFrame = true;
        builder.quality = 96;
        builder.use_splinepoint_rotations = true;
        builder.use_splinepoint_scale = true;

        var bodyObject = new SceneObject("Body", root);
        var body = bodyObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var main = Skater("MainSkater", main: true, outfit: outfit);

        var board = root.AddComponent<SkateBoard>();
        board.playerMotor = motor;
        board.spline = spline;
        board.followedObject = headMarker;
        board.skateBoardBody = body;
        board.mainSkater = main;
        board.meshRenderer = renderer;
        board.boxColliderTemplate = new ObjectTemplate("BoardSegment", o =>
        {
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vec3(BoardWidth + 0.2f, 0.5f, 0.4f);
            box.Center = new Vec3(0f, 0.2f, 0.2f);
        });
        board.punchScaleTweenSettings.Duration = 0.3f;
        board.headObject = EndPiece(root, "Head", spline, SkateBoardIdentifier.RetrieveType.Last, 1f, deck);
        board.tailObject = EndPiece(root, "Tail", spline, SkateBoardIdentifier.RetrieveType.First, -1f, deck);
        if (deck is { Trail: true }) Effects.BoardTrail(board.tailObject, deck.Accent);
        if (deck is { Glow: true }) Effects.BoardGlow(board.headObject, deck.Accent);
        bodyObject.AddComponent<SkateboardTriggerHandler>().skateBoard = board;
        return new Board(board, spline, body, main);
    }

    /// <summary>The deck's material: the classic wood without a board, else its colour, its pattern, and unlit when it glows.</summary>
    public static Material DeckMaterial(ShopItem? deck)
    {
        if (deck is null) return new Material(Palette.BoardDeck, "Board Deck");
        return new Material(deck.Texture is null ? deck.Main : Color.White, "Board Deck " + deck.Id) { TexturePath = deck.Texture, Lit = !deck.Glow };
    }

    private static SceneObject EndPiece(SceneObject parent, string name, Spline spline, SkateBoardIdentifier.RetrieveType type, float direction, ShopItem? deck)
    {
        var piece = new SceneObject(name, parent);
        var follower = piece.AddComponent<SkateFollower>();
        follower.identifier = new SkateBoardIdentifier(spline, type, 0);
        var noseMaterial = deck is null ? new Material(Palette.Shade(Palette.BoardDeck, 0.92f), "Board Nose")
            : new Material(Palette.Shade(deck.Main, 0.92f), "Board Nose " + deck.Id) { Lit = !deck.Glow };
        var nose = PropArt.Solid(piece, "Nose", Primitives.Cylinder(BoardWidth * 0.5f, BoardThickness, 16), Vec3.Zero, noseMaterial);
        nose.LocalScale = new Vec3(1f, 1f, 0.7f);
        var wheelMat = new Material(Palette.Wheel, "Wheel");
        var wheel = Primitives.Cylinder(0.07f, 0.07f, 10);
        foreach (float x in new[] { -0.24f, 0.24f })
        {
            var w = PropArt.Solid(piece, "Wheel", wheel, new Vec3(x, -0.09f, -0.08f * direction), wheelMat);
            w.LocalRotation = Quat.Euler(0f, 0f, 90f);
        }
        return piece;
    }
}

/// <summary>Short particle bursts used by the track objects.</summary>
public static class Effects
{
    /// <summary>A gold burst played where a skater joins (detached by the skater when it plays).</summary>
    public static ParticleSystem PlusOne(SceneObject parent)
    {
        var o = new SceneObject("PlusOne", parent) { LocalPosition = new Vec3(0f, 1.2f, 0f) };
        o.Forward = Vec3.Up;
        var ps = o.AddComponent<ParticleSystem>();
        Burst(ps, 24, new Color(1f, 0.9f, 0.3f), new Color(1f, 0.5f, 0.2f, 0f), 3.5f, 0.14f);
        return ps;
    }

    /// <summary>Coins fountaining out of the opened chest, big and gold, falling back around it, with white sparkles.</summary>
    public static (ParticleSystem Coins, ParticleSystem Sparkles) ChestCoins(SceneObject chest, float height)
    {
        var burst = new SceneObject("ChestBurst", chest) { LocalPosition = new Vec3(0f, height, 0f) };
        burst.Forward = Vec3.Up;
        var coins = burst.AddComponent<ParticleSystem>();
        Burst(coins, 70, new Color(1f, 0.85f, 0.2f), new Color(1f, 0.7f, 0.1f, 0.2f), 9f, 0.38f);
        coins.Bursts.Add(new ParticleBurst(0.25f, 40));
        coins.Bursts.Add(new ParticleBurst(0.5f, 30));
        coins.ShapeAngle = 28f;
        coins.StartLifetime = new ParticleRange(1.2f, 1.8f);
        coins.GravityModifier = 1.4f;
        coins.Duration = 2f;
        var sparkles = new SceneObject("ChestSparkles", burst);
        sparkles.Forward = Vec3.Up;
        var shine = sparkles.AddComponent<ParticleSystem>();
        Burst(shine, 40, new Color(1f, 1f, 0.95f), new Color(1f, 0.95f, 0.6f, 0f), 6f, 0.16f);
        return (coins, shine);
    }

    public static ObjectTemplate CoinBurst { get; } = new("CoinBurst", o =>
    {
        o.Forward = Vec3.Up;
        var ps = o.AddComponent<ParticleSystem>();
        Burst(ps, 18, new Color(1f, 0.92f, 0.35f), new Color(1f, 0.75f, 0.1f, 0f), 3f, 0.12f);
        ps.DestroyWhenFinished = true;
        ps.PlayOnAwake = true;
    });

    public static ObjectTemplate DebrisPuff { get; } = new("DebrisPuff", o =>
    {
        o.Forward = Vec3.Up;
        var ps = o.AddComponent<ParticleSystem>();
        Burst(ps, 30, new Color(1f, 0.95f, 0.85f), new Color(0.8f, 0.3f, 0.25f, 0f), 5f, 0.25f);
        ps.DestroyWhenFinished = true;
        ps.PlayOnAwake = true;
    });

    public static ObjectTemplate Sparks { get; } = new("Sparks", o =>
    {
        o.Forward = Vec3.Up;
        var ps = o.AddComponent<ParticleSystem>();
        Burst(ps, 40, new Color(1f, 1f, 0.7f), new Color(1f, 0.4f, 0.1f, 0f), 6f, 0.1f);
        ps.DestroyWhenFinished = true;
        ps.PlayOnAwake = true;
    });

    public static ObjectTemplate Confetti { get; } = new("Confetti", o =>
    {
        o.Forward = Vec3.Up;
        var ps = o.AddComponent<ParticleSystem>();
        Burst(ps, 60, new Color(0.4f, 0.9f, 1f), new Color(1f, 0.4f, 0.8f, 0f), 7f, 0.22f);
        ps.DestroyWhenFinished = true;
        ps.PlayOnAwake = true;
    });

    /// <summary>A streak of sparks left behind the board's tail (a shop board's trail), in world space so it stays behind.</summary>
    public static ParticleSystem BoardTrail(SceneObject tail, Color color)
    {
        var o = new SceneObject("Trail", tail) { LocalPosition = new Vec3(0f, 0.1f, -0.2f) };
        var ps = o.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Loop = true;
        ps.RateOverTime = 40f;
        ps.StartLifetime = new ParticleRange(0.4f, 0.7f);
        ps.StartSpeed = new ParticleRange(0.1f, 0.4f);
        ps.StartSize = new ParticleRange(0.12f, 0.2f);
        ps.ColorOverLifetime = new Gradient(color, color.WithAlpha(0f));
        ps.MaxParticles = 64;
        return ps;
    }

    /// <summary>A shimmer of light around the board's nose (a shop board's glow).</summary>
    public static ParticleSystem BoardGlow(SceneObject head, Color color)
    {
        var o = new SceneObject("Glow", head) { LocalPosition = new Vec3(0f, 0.15f, 0f) };
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.RateOverTime = 16f;
        ps.StartLifetime = new ParticleRange(0.5f, 0.8f);
        ps.StartSpeed = new ParticleRange(0.05f, 0.2f);
        ps.StartSize = new ParticleRange(0.3f, 0.45f);
        ps.ColorOverLifetime = new Gradient(color.WithAlpha(0.8f), color.WithAlpha(0f));
        ps.MaxParticles = 24;
        return ps;
    }

    public static void Burst(ParticleSystem ps, int count, Color start, Color end, float speed, float size)
    {
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 1.2f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.Shape = ParticleShapeType.Cone;
        ps.ShapeAngle = 40f;
        ps.ShapeRadius = 0.2f;
        ps.StartLifetime = new ParticleRange(0.5f, 1f);
        ps.StartSpeed = new ParticleRange(speed * 0.6f, speed);
        ps.StartSize = new ParticleRange(size * 0.7f, size);
        ps.GravityModifier = 0.8f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.ColorOverLifetime = new Gradient(start, end);
    }
}
