/*
 * Grades a log line by how serious it is.
 */
namespace Morrowick.Engine;

public enum LogLevel { Info, Warning, Error }
