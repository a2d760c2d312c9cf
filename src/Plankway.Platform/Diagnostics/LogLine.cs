/*
 * Carries one immutable log entry, stamped with the frame GameLog held.
 */
namespace Plankway.Platform.Diagnostics;

public readonly record struct LogLine(LogLevel Level, string Text, long Frame);
