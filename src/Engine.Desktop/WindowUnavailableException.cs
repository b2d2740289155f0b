namespace Engine.Desktop;

/// <summary>No window could be opened; the message says why and what to do, ready to show as it is.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
