/*
 * Tells which kind of JSON value a SceneNode holds.
 */
namespace Railhorn.Engine.Content;

public enum SceneNodeKind { Object, Array, String, Number, True, False, Null }
