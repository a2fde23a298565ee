namespace QuartzHaven.Engine;

/// <summary>
/// What the decoder is allowed to open: a local file or an http(s) address, passed as one argument and never
/// as an option. Anything else is refused with a reason.
/// </summary>
internal static class VideoInput
{
    public static string? Resolve(string source, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(source))
        {
            refusal = "no video address";
            return null;
        }
        if (source.StartsWith('-'))
        {
            refusal = $"the video address \"{source}\" starts with \"-\"";
            return null;
        }
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && !IsLocalPath(source))
        {
            switch (uri.Scheme)
            {
                case "http":
                case "https":
                    return uri.AbsoluteUri;
                case "file":
                    return "file:" + uri.LocalPath;
                default:
                    refusal = $"the video address \"{source}\" is not a file, http or https address";
                    return null;
            }
        }
        if (!Path.IsPathRooted(source))
        {
            refusal = $"the video address \"{source}\" is neither absolute nor a file, http or https address";
            return null;
        }
        // The file protocol named outright, so a path can never be read as another protocol.
        return "file:" + Path.GetFullPath(source);
    }

    private static bool IsLocalPath(string source) => source.StartsWith('/') || (source.Length > 2 && source[1] == ':');
}
