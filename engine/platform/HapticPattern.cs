/*
 * Values 0 to 2 index the three play counters in HapticsService.
 */
namespace Morrowick.Engine;

public enum HapticPattern { Success, Failure, SoftImpact }
