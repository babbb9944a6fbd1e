namespace SafeCrossing.Engine.Animation;

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterKind
{
    /// <summary>Set by a call, cleared when a transition that needs it fires.</summary>
    Trigger,
    Bool,
    Float,
    Int,
}
