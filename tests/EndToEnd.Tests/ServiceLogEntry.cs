/*
 * Keeps one logged event as plain values; the exception part prints only when present.
 */
using Microsoft.Extensions.Logging;

/// <summary>One line a service logged.</summary>
public sealed record ServiceLogEntry(string Category, LogLevel Level, string Message, string? Exception)
{
    public override string ToString() => $"{Level} {Category}: {Message}" + (Exception is null ? "" : $" [{Exception}]");
}
