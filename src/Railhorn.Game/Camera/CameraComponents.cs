/*
 * Adds the camera behaviours and the sun-turning ChangeLight to the caller's registry;
 * YardScenery, no Behaviour, is left out.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Camera;

internal static class CameraComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<AnimatedCamera>();
        r.Add<CameraChange>();
        r.Add<FadeOutCamera>();
        r.Add<ChangeLight>();
        r.Add<OpeningShotPath>();
        r.Add<YardClearView>();
    }
}
