namespace QuartzHaven.Engine;

/// <summary>One decoded picture: RGBA, row 0 the top, and its number from the start of the video.</summary>
internal readonly record struct VideoFrame(long Index, byte[] Pixels);
