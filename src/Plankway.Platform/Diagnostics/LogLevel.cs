/*
 * Ranks log lines; GameLog compares levels with >=, so their order matters.
 */
namespace Plankway.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
