using Railhorn.Engine.Content;

namespace Railhorn.Game.Menus;

internal static class MenuComponents
{
    public static void Register(ComponentRegistry r)
    {
    }
}
