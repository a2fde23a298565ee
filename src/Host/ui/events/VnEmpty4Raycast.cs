using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>An invisible graphic: it catches pointer hits over its rectangle and draws nothing.</summary>
public sealed class VnEmpty4Raycast : Graphic
{
    protected override void BuildMesh(UiMesh mesh, Rect rect)
    {
    }
}
