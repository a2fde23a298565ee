namespace QuartzHaven;

/// <summary>A listener whose type differs from those already on the event.</summary>
public sealed class ListenerException(string message) : Exception(message);

/// <summary>A broadcast whose argument types differ from the event's listeners.</summary>
public sealed class BroadcastException(string message) : Exception(message);
