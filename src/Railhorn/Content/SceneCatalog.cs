using Railhorn.Desktop.Dev;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;

namespace Railhorn.Desktop.Content;

/// <summary>Where the window's scenes come from.</summary>
public static class SceneCatalog
{
    public static ISceneSource Create(string? contentRoot, Log log)
    {
        // scene files are not read by this build yet; the scenes made in code stand in
        return DevScenes();
    }

    /// <summary>The scenes made in code for working on the window.</summary>
    public static CodeSceneSource DevScenes() => new CodeSceneSource()
        .Add(DemoScene.Name, DemoScene.Build)
        .Add(DemoScene.DuskName, DemoScene.BuildDusk)
        .Add(PictureSheetScene.Name, PictureSheetScene.Build);
}
