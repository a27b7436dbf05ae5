/*
 * Adds the four audio behaviours to the component registry that the caller passes in.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Audio;

internal static class AudioComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<audio>();
        r.Add<AudioController>();
        r.Add<SoundsController>();
        r.Add<customSoundController>();
    }
}
