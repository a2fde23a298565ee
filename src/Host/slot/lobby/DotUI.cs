using QuartzHaven.Engine;

namespace Marlspin.Lobby;

/// <summary>A page dot of the lobby: a small and a large look.</summary>
public sealed class DotUI : Component
{
    public SceneObject? m_smallUI;
    public SceneObject? m_largeUI;
    public bool hideSmall = true;

    public void SetDisp(bool isLarge)
    {
        m_largeUI?.SetActive(isLarge);
        m_smallUI?.SetActive(!(isLarge && hideSmall));
    }
}
