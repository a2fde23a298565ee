/*
 * Builds requests that are not yet sent: each factory pairs a method with a download handler and,
 * for POST and PUT, a raw body. Nothing happens on the network until SendWebRequest is called on
 * the result.
 */
using System.Text;

namespace QuartzHaven.Engine;

/// <summary>The usual requests, ready to send.</summary>
public sealed partial class WebRequest
{
    public static WebRequest Get(string url) => new(url, "GET", new BufferDownloadHandler(), null);

    public static WebRequest Head(string url) => new(url, "HEAD", new BufferDownloadHandler(), null);

    /// <summary>Posts <paramref name="postData"/> as UTF-8 text with the given content type.</summary>
    public static WebRequest Post(string url, string postData, string contentType) =>
        new(url, "POST", new BufferDownloadHandler(), new RawUploadHandler(Encoding.UTF8.GetBytes(postData ?? "")) { contentType = contentType });

    /// <summary>
    /// With no contentType set here, the body goes out as "application/octet-stream" unless the
    /// caller sets a Content-Type header before sending.
    /// </summary>
    public static WebRequest Put(string url, byte[] bodyData) =>
        new(url, "PUT", new BufferDownloadHandler(), new RawUploadHandler(bodyData));

    /// <summary>
    /// Text becomes UTF-8 bytes, null an empty body.
    /// </summary>
    public static WebRequest Put(string url, string bodyData) => Put(url, Encoding.UTF8.GetBytes(bodyData ?? ""));

    public static WebRequest GetTexture(string url, bool nonReadable = false) =>
        new(url, "GET", new TextureDownloadHandler(!nonReadable), null);

    public static WebRequest GetAudioClip(string url, AudioFileType type) =>
        new(url, "GET", new AudioClipDownloadHandler(type), null);
}
