/*
 * The severities DebugLog hands to its sinks with each line.
 */
namespace Quirelle.Engine.Platform;

public enum LogLevel { Info, Warn, Error }
