namespace Tovu.Server.Answers;

/// <summary>The database had no connection free within the bounded wait; the client should try again shortly.</summary>
public sealed class StoreBusyException(string message, Exception? inner = null) : Exception(message, inner);
