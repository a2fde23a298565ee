namespace QuartzHaven.Packer;

/// <summary>A source that cannot be packed; the message names the file and the field.</summary>
public sealed class PackException(string message) : Exception(message);
