namespace BerryBrute.Engine.Tools;

/// <summary>A tool command named nothing that can be run; the message says what was wrong.</summary>
public sealed class ToolOperationException(string message, Exception? inner = null) : Exception(message, inner);
