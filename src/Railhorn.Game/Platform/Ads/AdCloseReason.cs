namespace Railhorn.Game.Platform.Ads;

/// <summary>How the player left a full-screen ad: its close button, its skip button, or the back key.</summary>
public enum AdCloseReason { Closed, Skipped, Back }
