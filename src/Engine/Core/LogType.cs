/*
 * Distinguishes four kinds of log message, with exceptions separate from errors.
 */
namespace Engine.Core;

public enum LogType { Log, Warning, Error, Exception }
