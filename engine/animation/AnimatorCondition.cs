/*
 * Immutable test of one parameter, found by hash, for a transition.
 */
namespace Morrowick.Engine;

public readonly record struct AnimatorCondition(int ParameterHash, AnimatorConditionMode Mode, float Threshold);
