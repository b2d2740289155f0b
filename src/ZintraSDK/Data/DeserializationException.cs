namespace ZintraSDK;

/// <summary>A decoded value could not be converted to the declared type; ends the whole conversion.</summary>
public sealed class DeserializationException(string message, Exception? inner = null) : Exception(message, inner);
