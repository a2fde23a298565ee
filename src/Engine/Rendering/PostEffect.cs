namespace QuartzHaven.Engine;

/// <summary>
/// A full-screen pass on a camera. When a camera carries enabled post effects it draws into a temporary
/// render texture; each effect in component order then draws its source into the next effect's input,
/// and the last one into the camera's own target (the screen when that is null).
/// </summary>
public abstract class PostEffect : Component
{
    /// <summary>
    /// Draws <paramref name="source"/> into <paramref name="destination"/> (null for the screen), usually
    /// through <see cref="Graphics.Blit(Texture, RenderTexture?, Material?)"/>. Whatever it does not draw stays clear.
    /// </summary>
    protected internal abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
