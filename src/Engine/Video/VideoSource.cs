/*
 * Tells a video player whether its input is a clip or an address.
 */
namespace QuartzHaven.Engine;

public enum VideoSource
{
    VideoClip = 0,
    Url = 1,
}
