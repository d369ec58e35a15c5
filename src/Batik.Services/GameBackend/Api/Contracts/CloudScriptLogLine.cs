/*
 * Pairs a log message with its level, both as plain text.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed record CloudScriptLogLine(string Level, string Message);
