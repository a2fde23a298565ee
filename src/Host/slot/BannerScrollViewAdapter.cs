using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Places the lobby banner for the screen's shape: each curve, read at the aspect ratio (width over height),
/// gives one coordinate of the banner's position, rotation or scale. It is placed once, when it starts.
/// </summary>
public sealed class BannerScrollViewAdapter : Component
{
    public UiTransform? bannerRT;
    public Curve? curveAnchoredPositionX;
    public Curve? curveAnchoredPositionY;
    public Curve? curveAnchoredPositionZ;
    public Curve? curveEulerAngleX;
    public Curve? curveEulerAngleY;
    public Curve? curveEulerAngleZ;
    public Curve? curveLocalScaleX;
    public Curve? curveLocalScaleY;
    public Curve? curveLocalScaleZ;

    protected override void OnStart()
    {
        if (bannerRT is not { IsDestroyed: false } banner)
            return;
        var screen = Runtime.Current.Screen;
        var r = (float)screen.Width / screen.Height;
        var p = banner.LocalPosition;
        banner.LocalPosition = new Vector3(At(curveAnchoredPositionX, r, p.X), At(curveAnchoredPositionY, r, p.Y), At(curveAnchoredPositionZ, r, p.Z));
        var e = banner.LocalEulerAngles;
        banner.LocalEulerAngles = new Vector3(At(curveEulerAngleX, r, e.X), At(curveEulerAngleY, r, e.Y), At(curveEulerAngleZ, r, e.Z));
        var s = banner.LocalScale;
        banner.LocalScale = new Vector3(At(curveLocalScaleX, r, s.X), At(curveLocalScaleY, r, s.Y), At(curveLocalScaleZ, r, s.Z));
    }

    // A curve the scene left out keeps that coordinate as it is.
    private static float At(Curve? curve, float ratio, float keep) => curve == null ? keep : curve.Evaluate(ratio);
}
