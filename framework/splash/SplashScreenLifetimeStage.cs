/*
 * Distinguishes the moments before and after each fade that a SplashScreenLifetimeEvent carries.
 */
namespace Morrowick.Orbelin.Common.SplashScreen;

public enum SplashScreenLifetimeStage
{
    BeforeFadeIn = 0,
    AfterFadeIn = 1,
    BeforeFadeOut = 2,
    AfterFadeOut = 3,
}
