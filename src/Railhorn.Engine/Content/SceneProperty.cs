namespace Railhorn.Engine.Content;

/// <summary>A key of a JSON object and its value.</summary>
public sealed record SceneProperty(string Key, int Line, int Column, SceneNode Value);
