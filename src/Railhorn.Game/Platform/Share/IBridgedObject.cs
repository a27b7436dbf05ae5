namespace Railhorn.Game.Platform.Share;

/// <summary>An object returned by a bridged class: its methods taking one string.</summary>
public interface IBridgedObject
{
    /// <summary>Runs a method with one string argument; false when the object has no such method.</summary>
    bool Call(string method, string argument);
}
