namespace BerryBrute.Engine.Input;

/// <summary>A recording cannot be read: the message names the file and, when it got that far,
/// the frame.</summary>
public sealed class RecordingException(string message, Exception? inner = null) : Exception(message, inner);
