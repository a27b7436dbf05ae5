namespace Railhorn.Engine.Content;

/// <summary>
/// Pictures and sounds the desktop program makes itself (drawn or synthesised), so scenes can use them
/// without files. A scene may also name any picture in content/pictures (PNG) or sound in content/clips (WAV/OGG).
/// </summary>
public static class BuiltInAssets
{
    public static readonly IReadOnlySet<string> Pictures = new HashSet<string>
    {
        "white", "circle", "rounded", "gradient-v", "vignette", "crash", "explosion", "smoke",
        "icon-up", "icon-down", "icon-boost", "icon-horn", "icon-pause", "icon-camera", "icon-turn",
        "icon-play", "icon-back", "icon-next", "icon-home", "icon-retry", "icon-settings", "icon-share",
        "icon-star", "icon-more", "icon-privacy", "icon-exit", "icon-lock", "icon-check", "icon-close",
        "icon-music", "icon-music-off", "icon-sound", "icon-sound-off", "icon-info", "icon-clock",
        "icon-train", "icon-passenger", "icon-cargo", "icon-practice",
    };

    public static readonly IReadOnlySet<string> Sounds = new HashSet<string>
    {
        "engine-accelerate", "engine-brake", "engine-boost", "horn", "crash", "explosion", "station-chime",
        "crane", "click", "goat", "boar", "music-menu", "music-level", "whoosh", "coin",
    };
}
