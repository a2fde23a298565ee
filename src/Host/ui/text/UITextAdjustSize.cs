using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Scales a text object down, from the scale it was made with, whenever its preferred width passes <see cref="maxWidth"/>.</summary>
public sealed class UITextAdjustSize : Component
{
    public float maxWidth;
    public UiTransform? m_rectTrans;
    public Text? m_text;
    public Vector3 m_initScale;
    public float ratio;
    public float m_width;

    protected override void OnCreate()
    {
        m_rectTrans = Transform as UiTransform;
        m_text = GetComponent<Text>();
        m_initScale = Transform.LocalScale;
        // A width left unset would shrink every text to nothing; the rectangle's own width stands in for it.
        if (maxWidth <= 0 && m_rectTrans != null)
            maxWidth = m_rectTrans.SizeDelta.X;
        if (m_text == null)
        {
            Enabled = false;
            throw new ArgumentNullException("m_text is null! Path : " + PathOf(Transform));
        }
    }

    protected override void OnLateUpdate()
    {
        if (m_text == null)
            return;
        var preferred = m_text.PreferredWidth;
        if (MathF.Abs(m_width - preferred) < 1)
            return;
        if (preferred <= maxWidth)
        {
            Transform.LocalScale = m_initScale;
        }
        else
        {
            ratio = maxWidth / preferred;
            Transform.LocalScale = new Vector3(ratio * m_initScale.X, ratio * m_initScale.Y, 1);
        }
        m_width = preferred;
    }

    private static string PathOf(Transform t) => t.Parent == null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;
}
