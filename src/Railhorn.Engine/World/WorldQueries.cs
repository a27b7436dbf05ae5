/*
 * Answers which camera, sun, environment and terrain apply now by walking the runtime's object
 * list on each read. Nothing is cached, so a change of active state or component shows at the next
 * read, and a read costs a full scan when nothing matches.
 */
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.World;

/// <summary>Finds the scene's active camera, sun and terrain.</summary>
public sealed class WorldQueries
{
    private readonly Runtime _runtime;
    internal WorldQueries(Runtime runtime) { _runtime = runtime; }

    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var o in _runtime.ObjectList)
            {
                if (!o.activeInHierarchy) continue;
                var c = o.GetComponent<Camera>();
                if (c == null || !c.enabled) continue;
                // On equal depth the later object wins: depths 0, 1, 1 give the third camera.
                if (best == null || c.depth >= best.depth) best = c;
            }
            return best;
        }
    }

    /// <summary>
    /// The first match in list order wins; disabled and point lights are passed over.
    /// </summary>
    public Light? Sun
    {
        get
        {
            foreach (var o in _runtime.ObjectList)
                if (o.activeInHierarchy && o.GetComponent<Light>() is { enabled: true, type: LightType.Directional } l) return l;
            return null;
        }
    }

    /// <summary>
    /// Environment has no enabled flag, so an active object is enough.
    /// </summary>
    public Environment? Environment
    {
        get
        {
            foreach (var o in _runtime.ObjectList)
                if (o.activeInHierarchy && o.GetComponent<Environment>() is { } e) return e;
            return null;
        }
    }

    /// <summary>The first enabled terrain on an active object.</summary>
    public Terrain? ActiveTerrain
    {
        get
        {
            foreach (var o in _runtime.ObjectList)
                if (o.activeInHierarchy && o.GetComponent<Terrain>() is { enabled: true } t) return t;
            return null;
        }
    }
}
