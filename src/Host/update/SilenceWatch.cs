namespace AssetBundles;

/// <summary>
/// Notices a transfer that has gone quiet: no new bytes for the socket time-out, or, before the first byte,
/// for the connect and socket time-outs together.
/// </summary>
internal struct SilenceWatch(float connectSeconds, float socketSeconds)
{
    private ulong lastBytes;
    private float lastChange = float.NaN;

    public bool Expired(ulong bytes, float now)
    {
        if (float.IsNaN(lastChange) || bytes != lastBytes)
        {
            lastBytes = bytes;
            lastChange = now;
            return false;
        }
        var limit = bytes == 0 ? connectSeconds + socketSeconds : socketSeconds;
        return now - lastChange > limit;
    }
}
