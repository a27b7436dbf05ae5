namespace Railhorn.Engine.Animation;

/// <summary>What a track moves: a local rotation angle (degrees) or a local position offset of a child.</summary>
public enum AnimProperty { RotX, RotY, RotZ, PosX, PosY, PosZ }
