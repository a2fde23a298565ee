/*
 * Wraps one byte array so that packets can be written and read through stream classes or copied in
 * bulk. The stream, reader and writer all work on the same array and share one position, so bytes
 * written are read back only after moving it. The canWrite and canRead flags are checked when a
 * property hands out one of these objects, while the copy methods and GetBuffer work whatever the
 * flags say. Dispose drops the array and the stream objects together.
 */
namespace CustomDataStruct;

/// <summary>
/// A fixed-size byte array with a memory stream, a reader and a writer over it, each made on first use.
/// Scripts build and parse packets with it. One owner at a time: it is not thread-safe.
/// </summary>
public sealed class StreamBuffer : IDisposable
{
    private byte[] mBuffer;
    private MemoryStream? mMemStream;
    private BinaryReader? mBinaryReader;
    private BinaryWriter? mBinaryWriter;

    public StreamBuffer(int bufferSize, bool canWrite, bool canRead)
    {
        PoolStore.RequirePositive(bufferSize);
        mBuffer = new byte[bufferSize];
        SetOperate(canWrite, canRead);
    }

    public bool canWrite { get; private set; }

    public bool canRead { get; private set; }

    /// <summary>
    /// The flags can change during the buffer's life without touching a stream, reader or writer
    /// that was already made.
    /// </summary>
    internal void SetOperate(bool canWrite, bool canRead)
    {
        if (!canWrite && mBuffer.Length == 0)
            throw new ArgumentException("bufferSize must > 0 when can not write");
        this.canWrite = canWrite;
        this.canRead = canRead;
    }

    public MemoryStream memStream
    {
        get
        {
            if (!canWrite && !canRead)
                throw new InvalidOperationException("The stream buffer can not read and can not write!");
            // The stream covers the whole array from the start: its length equals size before
            // anything is written, and writing past the end throws because it cannot grow.
            return mMemStream ??= new MemoryStream(mBuffer, 0, mBuffer.Length, true, true);
        }
    }

    public BinaryReader binaryReader
    {
        get
        {
            if (!canRead)
                throw new InvalidOperationException("The stream buffer can not read!");
            return mBinaryReader ??= new BinaryReader(memStream);
        }
    }

    public BinaryWriter binaryWriter
    {
        get
        {
            if (!canWrite)
                throw new InvalidOperationException("The stream buffer can not write!");
            return mBinaryWriter ??= new BinaryWriter(memStream);
        }
    }

    public int size => mBuffer.Length;

    /// <summary>
    /// Bulk copies use array offsets and neither use nor move the stream position.
    /// </summary>
    public void CopyFrom(byte[] src, int srcOffset, int dstOffest, int length) =>
        Buffer.BlockCopy(src, srcOffset, mBuffer, dstOffest, length);

    public void CopyTo(byte[] dst, int srcOffset, int dstOffest, int length) =>
        Buffer.BlockCopy(mBuffer, srcOffset, dst, dstOffest, length);

    /// <summary>
    /// Throws until memStream has been made, whether directly, by the reader or writer, or by
    /// ResetStream.
    /// </summary>
    public long Position() => StreamMade().Position;

    public void SetPosition(long offset) => StreamMade().Position = offset;

    public void ResetStream() => memStream.Position = 0;

    /// <summary>Moves a stream that exists back to the start; the pool uses it on buffers of every kind.</summary>
    internal void Rewind()
    {
        if (mMemStream != null)
            mMemStream.Position = 0;
    }

    public byte[] ToArray() => StreamBufferPool.GetBuffer(this);

    /// <summary>
    /// Copies into an array from the pool, whatever the stream position. On a buffer of 8 bytes,
    /// start 2 and length 3 give bytes 2 to 4.
    /// </summary>
    public byte[] ToArray(int start, int length) => StreamBufferPool.GetBuffer(this, start, length);

    /// <summary>
    /// This is the live array, not a copy: changes to it show through the stream, and the receive
    /// thread reads the socket straight into it.
    /// </summary>
    public byte[] GetBuffer() => mBuffer;

    public void ClearBuffer() => Array.Clear(mBuffer);

    public void Dispose()
    {
        // From here on size is 0, and a second Dispose finds nothing left to close.
        mBuffer = [];
        mBinaryReader?.Close();
        mBinaryWriter?.Close();
        mMemStream?.Close();
        mBinaryReader = null;
        mBinaryWriter = null;
        mMemStream = null;
    }

    private MemoryStream StreamMade() =>
        mMemStream ?? throw new InvalidOperationException("The stream buffer's stream has not been made yet; call ResetStream first");
}
