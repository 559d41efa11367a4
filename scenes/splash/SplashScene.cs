using Morrowick.Engine;
using Morrowick.Orbelin.Common.SplashScreen;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The first scene: the studio's name in a canvas group that the splash controller fades in,
/// holds and fades out before it opens the scene at build position 1.
/// </summary>
public static class SplashScene
{
    public const string Path = "Scenes/Splash";
    public const string StudioName = "Morrowick";

    /// <summary>Registers the scene's builder; the app puts <see cref="Path"/> at build position 0.</summary>
    public static void Register(SceneRegistry scenes) => scenes.Register(Path, Build);

    public static void Build(Scene scene)
    {
        var canvasObject = new SceneObject("SplashCanvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UiRect>().Stretch();

        var background = new SceneObject("Background", canvasObject);
        background.AddComponent<UiRect>().Stretch();
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.Color = new Color(0.07f, 0.08f, 0.11f, 1f);
        backgroundImage.RaycastTarget = false;

        var logoObject = new SceneObject("Logo", canvasObject);
        logoObject.AddComponent<UiRect>().Stretch();
        var group = logoObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f; // invisible until the fade-in starts
        group.BlocksPointer = false;

        var title = new SceneObject("StudioName", logoObject);
        title.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), new Vec2(0f, 60f), new Vec2(900f, 200f));
        var titleLabel = title.AddComponent<TextLabel>();
        titleLabel.Text = StudioName;
        titleLabel.FontSize = 140f;
        titleLabel.Color = Color.White;

        var subtitle = new SceneObject("Tagline", logoObject);
        subtitle.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), new Vec2(0f, -90f), new Vec2(900f, 90f));
        var subtitleLabel = subtitle.AddComponent<TextLabel>();
        subtitleLabel.Text = "games";
        subtitleLabel.FontSize = 56f;
        subtitleLabel.Color = new Color(0.85f, 0.6f, 0.2f, 1f);

        var controllerObject = new SceneObject("SplashScreenController");
        controllerObject.AddComponent<SplashScreenController>().logo = group;
    }
}
