/*
 * Chooses whether Transform's Translate and Rotate work along the object's own axes or the
 * world's.
 */
namespace Railhorn.Engine.Core;

public enum Space { Self, World }
