namespace ZintraSDK;

/// <summary>A popup document holds a value the popup cannot be built with; the build stops and says which.</summary>
public sealed class PopupDocumentException(string message) : Exception(message);
