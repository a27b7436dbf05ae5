namespace Railhorn.Game.Platform;

/// <summary>Something that moves an object along its own path and can be told to stop (the road cars).</summary>
public interface IPathMover
{
    /// <summary>Halts for good; later frames do not move the object.</summary>
    void Stop();
}
