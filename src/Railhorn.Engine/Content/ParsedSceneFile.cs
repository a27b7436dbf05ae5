namespace Railhorn.Engine.Content;

/// <summary>A scene or prefab file as read: its stamp on disk, its tree (null when unreadable) and the problems met reading it.</summary>
internal sealed record ParsedSceneFile((DateTime, long) Stamp, SceneNode? Root, List<SceneProblem> Problems);
