using System.Globalization;

namespace QuartzHaven.Engine;

/// <summary>A response's "Content-Range": which bytes of how many this body holds.</summary>
public sealed class HttpRange
{
    private HttpRange(long first, long last, long length, bool valid)
    {
        FirstBytePos = first;
        LastBytePos = last;
        ContentLength = length;
        IsValid = valid;
    }

    public long FirstBytePos { get; }

    public long LastBytePos { get; }

    /// <summary>The size of the whole resource; -1 when the server gave "*".</summary>
    public long ContentLength { get; }

    /// <summary>False for "bytes */N", the form a refused range (416) comes with.</summary>
    public bool IsValid { get; }

    /// <summary>Reads "bytes FIRST-LAST/LENGTH" or "bytes */LENGTH"; null for anything else.</summary>
    public static HttpRange? Parse(string? header)
    {
        if (header == null || !header.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase))
            return null;
        var value = header[6..].Trim();
        var slash = value.IndexOf('/');
        if (slash < 0)
            return null;
        var total = value[(slash + 1)..];
        long length = -1;
        if (total != "*" && !long.TryParse(total, NumberStyles.None, CultureInfo.InvariantCulture, out length))
            return null;
        var range = value[..slash];
        if (range == "*")
            return new HttpRange(-1, -1, length, false);
        var dash = range.IndexOf('-');
        if (dash < 0
            || !long.TryParse(range[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            || !long.TryParse(range[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var last)
            || last < first)
            return null;
        return new HttpRange(first, last, length, true);
    }
}
