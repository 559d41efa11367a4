using Morrowick.Engine;
using VantrySpline;

namespace Morrowick.Game.Scenes;

/// <summary>The skaters and the player's board, with their game components wired.</summary>
public static class Characters
{
    /// <summary>
    /// The mesh, the segment colliders and the rounded end pieces take their width from this value,
    /// so changing it keeps them in step.
    /// </summary>
    public const float BoardWidth = 0.75f;
    public const float BoardThickness = 0.1f;
    /// <summary>Height of the board's points above the surface.</summary>
    public const float BoardHeight = 0.12f;
    /// <summary>Riders are a little smaller than life so a long board of them stays readable.</summary>
    public const float RiderScale = 0.8f;

    private static Material? _dead, _waiting, _waitingColorBlind, _main;

    public static Material DeadMaterial => _dead ??= new Material(Palette.Dead, "Skater Dead");
    public static Material WaitingMaterial => _waiting ??= new Material(Palette.WaitingShirt, "Skater Waiting");

    /// <summary>A waiting skater's shirt in the player's palette.</summary>
    private static Material WaitingMaterialFor(SceneObject obj) =>
        HazardPalette.For(obj) == HazardPalette.Standard ? WaitingMaterial : _waitingColorBlind ??= new Material(HazardPalette.ColorBlindSafe.WaitingShirt, "Skater Waiting (colour-blind)");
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

        var shirt = outfit is not null ? new Material(outfit.Main, "Skater Outfit " + outfit.Id) : main ? MainMaterial : WaitingMaterialFor(root);
        var cap = outfit?.Accent ?? (main ? new Color(0.95f, 0.25f, 0.3f) : new Color(0.3f, 0.35f, 0.45f));
        var figure = SkaterArt.BuildFigure(root, shirt, cap, main);
        figure.Visual.LocalPosition = new Vec3(0f, BoardThickness * 0.5f + 0.02f, 0f);

        var animator = root.AddComponent<Animator>();
        animator.Controller = SkaterArt.Controller;
        // The main rider is always in front of the camera; the others need no pose while out of sight.
        if (!main) animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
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

    /// <summary>
    /// Hands the caller the parts of a finished board, so it need not search the scene for them.
    /// </summary>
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
