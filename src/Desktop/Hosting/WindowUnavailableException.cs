namespace Wildpath.Desktop.Hosting;

/// <summary>The window could not be opened: no display, or the driver refused it.</summary>
internal sealed class WindowUnavailableException(string message) : Exception(message);
