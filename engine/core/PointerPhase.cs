/*
 * Tells whether a pointer event is a press, move or release.
 */
namespace Morrowick.Engine;

public enum PointerPhase { Down, Move, Up }
