/*
 * Decides whether a clip restarts or stops at its end.
 */
namespace Railhorn.Engine.Animation;

public enum WrapMode { Once, Loop }
