namespace Wildpath.Runtime.Animation;

public enum AnimatorParameterKind
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it clears when it fires.</summary>
    Trigger,
}
