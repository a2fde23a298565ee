/*
 * Shows a row of page dots built from CellPrefab. UpdateDotCount sets how many are visible and
 * must come before UpdateIndex, which accepts only indexes below that count. Both finish through
 * Highlight, which compares each dot with m_currentIndex.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>One dot per page with the current one highlighted (each dot's child "dot"); a long row is scaled down to fit.</summary>
public sealed class UIDots : Component
{
    public SceneObject? CellPrefab;
    public int MaxCellWithoutAdjust;
    public int m_currentIndex;
    public int m_numOfCells;
    public List<SceneObject> m_cellObjList = new();

    protected override void OnCreate()
    {
        m_cellObjList = new List<SceneObject>();
        m_currentIndex = 0;
        m_numOfCells = 0;
    }

    public void UpdateDotCount(int count)
    {
        while (CellPrefab != null && m_cellObjList.Count < count)
        {
            var dot = EngineObject.Instantiate(CellPrefab, Transform);
            if (dot == null)
                break;
            dot.SetActive(false);
            m_cellObjList.Add(dot);
        }
        // Dots past the count are hidden and kept, so a later, larger count reuses them before
        // instantiating more.
        for (var k = 0; k < m_cellObjList.Count; k++)
        {
            m_cellObjList[k].SetActive(k < count);
            Highlight(k);
        }
        m_numOfCells = count;
        // With a maximum of 10, 20 dots give a scale of 0.5 and 10 or fewer give 1; the cast
        // prevents integer division from yielding 0.
        var s = count > MaxCellWithoutAdjust && count > 0 ? (float)MaxCellWithoutAdjust / count : 1;
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    public void UpdateIndex(int index)
    {
        if (index < 0 || index >= m_numOfCells)
            return;
        m_currentIndex = index;
        for (var k = 0; k < m_cellObjList.Count; k++)
            Highlight(k);
    }

    private void Highlight(int k)
    {
        if (m_cellObjList[k].Transform.Find("dot") is { } dot)
            dot.SceneObject.SetActive(k == m_currentIndex);
    }
}
