namespace QuartzHaven.Host.Tests;

/// <summary>
/// Changes a file without changing its CRC-32, as anyone on the network path can: the checksum is linear, so
/// four patched bytes at the end undo the effect of any change.
/// </summary>
internal static class CrcForgery
{
    public static byte[] Forge(byte[] original, int at)
    {
        var forged = (byte[])original.Clone();
        forged[at] ^= 0x5A;
        var patch = forged.Length - 4;
        Assert.True(at < patch, "the change must lie before the patched bytes");

        // crc(m) ^ crc(zeros) is linear in m: find the bits of the patch whose effect cancels the change.
        var zero = FileCrc.Of(new byte[forged.Length]);
        var target = FileCrc.Of(forged) ^ FileCrc.Of(original);
        var basis = new uint[32];
        var combination = new uint[32];
        for (var j = 0; j < 32; j++)
        {
            var unit = new byte[forged.Length];
            unit[patch + j / 8] = (byte)(1 << (j % 8));
            var (v, c) = (FileCrc.Of(unit) ^ zero, 1u << j);
            for (var bit = 31; bit >= 0 && v != 0; bit--)
            {
                if ((v >> bit & 1) == 0)
                    continue;
                if (basis[bit] == 0)
                {
                    (basis[bit], combination[bit]) = (v, c);
                    break;
                }
                (v, c) = (v ^ basis[bit], c ^ combination[bit]);
            }
        }
        var flips = 0u;
        for (var bit = 31; bit >= 0; bit--)
        {
            if ((target >> bit & 1) == 0)
                continue;
            target ^= basis[bit];
            flips ^= combination[bit];
        }
        for (var j = 0; j < 32; j++)
        {
            if ((flips >> j & 1) != 0)
                forged[patch + j / 8] ^= (byte)(1 << (j % 8));
        }
        Assert.Equal(FileCrc.Of(original), FileCrc.Of(forged));
        return forged;
    }
}
