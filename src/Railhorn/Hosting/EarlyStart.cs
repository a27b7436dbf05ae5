using Railhorn.Desktop.Loading;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// The work a run starts before its window opens (see <see cref="DesktopHost.StartBuilding"/>): the fonts being
/// rasterised, and the first scene being made, with its meshes, on a worker.
/// </summary>
public sealed record EarlyStart(FontBaker? Fonts, MeshPreparer Meshes, Task<string?> Building);
