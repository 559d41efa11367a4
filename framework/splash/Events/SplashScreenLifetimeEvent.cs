namespace Morrowick.Orbelin.Common.SplashScreen.Events;

/// <summary>One moment of the splash sequence, for scene content that wants to follow it.</summary>
public readonly record struct SplashScreenLifetimeEvent(SplashScreenLifetimeStage LifetimeStage);
