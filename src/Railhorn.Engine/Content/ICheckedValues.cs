namespace Railhorn.Engine.Content;

/// <summary>
/// A component that checks its own field values when its scene is checked (every load and <c>--validate</c>),
/// beyond their types: the bounds a value needs for the level to build and run. What it finds is reported
/// with the loader's other problems, at the line of the value in the file.
/// </summary>
public interface ICheckedValues
{
    /// <summary>Called on a detached instance that holds the file's plain values (references are not set).</summary>
    void CheckValues(ValueCheck check);
}
