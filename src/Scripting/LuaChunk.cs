namespace QuartzHaven.Scripting;

/// <summary>A module's code as the host serves it: the chunk's bytes and the name its errors will carry.</summary>
public sealed record LuaChunk(byte[] Bytes, string ChunkName);
