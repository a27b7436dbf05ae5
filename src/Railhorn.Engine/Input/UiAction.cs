namespace Railhorn.Engine.Input;

/// <summary>What the UI did to an element in frame step 5.</summary>
public enum UiAction : byte
{
    Press,
    /// <summary>Let go over the element: a button clicks.</summary>
    Release,
    /// <summary>Let go elsewhere: no click.</summary>
    ReleaseOutside,
}
