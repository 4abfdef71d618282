namespace Quiver.Hosting.Window;

/// <summary>No window can be opened here (no display); the message says why and what to do instead.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
