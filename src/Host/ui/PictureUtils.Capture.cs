/*
 * Captures the screen or one camera's view and hands part of it to a callback as a new texture of
 * the requested size. Both public methods start a routine that waits for the end of the frame,
 * reads the pixels and has CopyRect cut out the rectangle. The result therefore arrives only
 * through the callback, after the call has returned.
 */
using System.Collections;
using QuartzHaven.Engine;

namespace QuartzHaven;

public sealed partial class PictureUtils
{
    public void ScreenCaptureReadPixels(int width, int height, Rect rect, Action<Texture2D>? action) =>
        StartRoutine(ScreenCaptureRoutine(width, height, rect, action));

    public void ScreenCaptureRenderTexture(Camera camera, int width, int height, Rect rect, Action<Texture2D>? action, int depth) =>
        StartRoutine(CameraCaptureRoutine(camera, width, height, rect, action));

    private static IEnumerator ScreenCaptureRoutine(int width, int height, Rect rect, Action<Texture2D>? action)
    {
        var texture = new Texture2D("ScreenCapture", width, height);
        yield return WaitEndOfFrame.Instance;
        var screen = Runtime.Current.Screen;
        var pixels = ScreenCapture.ReadScreen();
        // Without pixels the callback still runs, with a texture nothing was copied into.
        if (pixels != null)
            CopyRect(pixels, screen.Width, screen.Height, rect, texture);
        texture.Apply();
        action?.Invoke(texture);
    }

    // The camera's picture reaches its target when the renderer draws this frame, so it is read one frame on.
    private static IEnumerator CameraCaptureRoutine(Camera camera, int width, int height, Rect rect, Action<Texture2D>? action)
    {
        yield return WaitEndOfFrame.Instance;
        var screen = Runtime.Current.Screen;
        var target = new RenderTexture("CameraCapture", screen.Width, screen.Height);
        var texture = new Texture2D("CameraCapture", width, height);
        // The camera may have been destroyed during the wait; the callback is still called then.
        if (EngineObject.IsAlive(camera))
        {
            var own = camera.TargetTexture;
            camera.TargetTexture = target;
            camera.Render();
            // The camera gets its own target back at once, so its later drawing does not go into
            // the capture.
            camera.TargetTexture = own;
        }
        yield return null;
        var pixels = target.ReadPixels();
        if (pixels != null)
            CopyRect(pixels, target.Width, target.Height, rect, texture);
        // Released before the callback runs, so an exception thrown there cannot leave the target
        // behind.
        EngineObject.DestroyImmediate(target);
        action?.Invoke(texture);
    }

    /// <summary>
    /// Copies <paramref name="rect"/> (pixels from the lower-left) of a top-row-first picture into the lower-left
    /// of <paramref name="into"/>; what lies outside either picture is left as it is.
    /// </summary>
    internal static void CopyRect(byte[] from, int fromWidth, int fromHeight, Rect rect, Texture2D into)
    {
        // The casts cut toward zero, so 10.9 becomes 10 and −0.5 becomes 0.
        int x0 = (int)rect.X, y0 = (int)rect.Y;
        var w = Math.Min((int)rect.Width, into.Width);
        var h = Math.Min((int)rect.Height, into.Height);
        var to = into.Pixels;
        for (var j = 0; j < h; j++)
        {
            var sy = y0 + j;
            if (sy < 0 || sy >= fromHeight)
                continue;
            for (var i = 0; i < w; i++)
            {
                var sx = x0 + i;
                if (sx < 0 || sx >= fromWidth)
                    continue;
                // Rows are counted from the bottom in the rectangle but stored from the top: with
                // a height of 100, row 0 is stored row 99. Each pixel takes four bytes.
                var s = ((fromHeight - 1 - sy) * fromWidth + sx) * 4;
                var d = ((into.Height - 1 - j) * into.Width + i) * 4;
                to[d] = from[s];
                to[d + 1] = from[s + 1];
                to[d + 2] = from[s + 2];
                // Copied pixels are made opaque, whatever alpha the source had.
                to[d + 3] = 255;
            }
        }
    }
}
