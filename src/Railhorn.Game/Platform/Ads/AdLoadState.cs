namespace Railhorn.Game.Platform.Ads;

/// <summary>Where a house ad object is in its life. A full-screen ad is shown at most once.</summary>
public enum AdLoadState { Idle, Loading, Loaded, Failed, Showing, Done }
