using Railhorn.Desktop.Dev;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Game;

namespace Railhorn.Desktop.Content;

/// <summary>Where the window's scenes come from: the content folder's scene files, plus the scenes made in code for working on the window.</summary>
public static class SceneCatalog
{
    public static ISceneSource Create(string? contentRoot)
    {
        var dev = DevScenes();
        return contentRoot == null ? dev : new CompositeSceneSource(new FileSceneSource(contentRoot, GameComponents.CreateRegistry()), dev);
    }

    public static CodeSceneSource DevScenes() => new CodeSceneSource()
        .Add(DemoScene.Name, DemoScene.Build)
        .Add(DemoScene.DuskName, DemoScene.BuildDusk)
        .Add(PictureSheetScene.Name, PictureSheetScene.Build);
}
