using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>A hazard met the board and took <see cref="RidersLost"/> riders; <see cref="Killed"/> when the run ended there.</summary>
public readonly record struct HazardHitEvent(HazardKind Kind, int RidersLost, Vec3 Point, bool Killed);
