namespace SafeCrossing.Engine.Animation;

/// <summary>A named value of a controller that transitions test and states may play faster by.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, float Default = 0f);
