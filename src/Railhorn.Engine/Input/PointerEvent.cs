/*
 * Pairs a pointer button change with its position, as InputState queues it for the frame.
 */
using System.Numerics;

namespace Railhorn.Engine.Input;

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
