using QuartzHaven.Engine;

namespace Marlspin.Lobby;

/// <summary>The picture one lobby list item shows.</summary>
public sealed class ListItemData
{
    public ListItemData(Texture? tex) => Tex = tex;

    public Texture? Tex { get; }
}

/// <summary>A lobby list item: a picture and a button.</summary>
public sealed class ListItemUI : Component
{
    public Button? m_buttonUI;
    public RawImage? m_image;
    public ListItemData? m_data;

    public int Index { get; set; }

    public void SetDisp(int index, ListItemData? data)
    {
        m_data = data;
        Index = index;
        if (data != null && m_image != null)
            m_image.Texture = data.Tex;
    }

    /// <summary>Makes <paramref name="call"/> the button's only click listener.</summary>
    public void SetButtonClick(Action call)
    {
        if (m_buttonUI == null)
            return;
        m_buttonUI.onClick.RemoveAllListeners();
        m_buttonUI.onClick.AddListener(call);
    }
}
