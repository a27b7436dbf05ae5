namespace Railhorn.Game.Platform.Share;

/// <summary>A class that the share bridge hands out by name: its static methods.</summary>
public interface IBridgedClass
{
    /// <summary>Runs a static method without arguments; null when the class has no such method.</summary>
    IBridgedObject? CallStatic(string method);
}
