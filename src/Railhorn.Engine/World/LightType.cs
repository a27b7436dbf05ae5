/*
 * Tells a Light's two kinds apart; Directional is the zero value.
 */
namespace Railhorn.Engine.World;

public enum LightType { Directional, Point }
