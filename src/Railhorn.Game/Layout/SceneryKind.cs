/*
 * Selects which shapes SceneryScatter adds to its mesh.
 */
namespace Railhorn.Game.Layout;

/// <summary>
/// Fence ignores count and seed; Houses skip steep spots.
/// </summary>
public enum SceneryKind { Trees, Pines, Rocks, Bushes, Houses, Fence }
