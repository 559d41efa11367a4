/*
 * Selects whether ParticleSystem keeps particles relative to its object or in world coordinates.
 */
namespace Morrowick.Engine;

public enum ParticleSimulationSpace { Local, World }
