using System.Numerics;

namespace QuartzHaven.Engine.Tests;

/// <summary>Builders for animation tests: straight-line clips, a popup with a panel, and a component that records events.</summary>
internal static class Anim
{
    public static AnimationClip Clip(string name, float length, ClipWrapMode mode = ClipWrapMode.Once)
    {
        var clip = new AnimationClip(name) { WrapMode = mode };
        clip.Length = length;
        return clip;
    }

    public static AnimationClip Line(this AnimationClip clip, string path, Type type, string property, float from, float to)
    {
        clip.SetCurve(path, type, property, Curve.Linear(0, from, clip.Length, to));
        return clip;
    }

    /// <summary>A canvas root named "Popup" with a child image "Panel" at the centre.</summary>
    public static (SceneObject Root, Image Panel) Popup()
    {
        var canvas = Ui.Canvas("Popup");
        var panel = Ui.Add<Image>(canvas, "Panel", 0, 0, 200, 100);
        return (canvas.SceneObject, panel);
    }

    public static Vector2 Position(this Image image) => image.UiTransform.AnchoredPosition;
}

/// <summary>Records the animation events it receives, with the game time of each.</summary>
public sealed class EventRecorder : Component
{
    public List<string> Calls { get; } = new();

    public void Hit(string tag) => Calls.Add(tag);

    public void Ping() => Calls.Add("ping");
}
