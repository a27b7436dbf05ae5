using Railhorn.Engine.Content;

namespace Railhorn.Game.Audio;

internal static class AudioComponents
{
    public static void Register(ComponentRegistry r)
    {
    }
}
