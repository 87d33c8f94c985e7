namespace BerryBrute.Engine.Animation;

/// <summary>One test of a transition: a parameter (by its place in the controller), a mode and a
/// threshold (a float's threshold, or an int's, exact).</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode, float Threshold, int IntThreshold);
