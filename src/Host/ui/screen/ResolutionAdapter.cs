using System.Globalization;
using System.Numerics;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// Fits the canvas on its object to the screen: the layout is made for 1280 x 720 landscape (or 720 x 1280
/// in portrait), and the scaler matches height on screens wider than that and width on narrower ones. It
/// also turns the screen between portrait and landscape for the scripts, reports the safe area, and can
/// time the frame rate over about four seconds to mark a weak device.
/// </summary>
public sealed class ResolutionAdapter : Component, IRectSizeChangedHandler
{
    private const int fpsArrayLen = 8;

    public CanvasScaler? scaler;
    public float scaleCoef = 1;
    public float standard_width = 1280;
    public float standard_height = 720;
    public float origin_device_width;
    public float origin_device_height;
    public float f_UpdateInterval = 0.5f;
    public float f_LastInterval;
    public int i_Frames;
    public float f_Fps;
    public float[] fpsArray = new float[fpsArrayLen];
    public int fpsIndex;
    public int standardFPS = 40;
    public bool startCheckLowerDevice;
    public bool lowerDevice;
    public bool lowerResolutionMode;
    public bool portraitMode;
    public ScreenOrientation deviceOrientationL = ScreenOrientation.LandscapeLeft;

    private bool resetting;
    private bool originTaken;

    // A canvas built during a frame starts only in the next one, after this frame has been laid out and
    // drawn; fitting it as soon as it exists keeps that first frame from showing the scaler's defaults, and
    // lets the script that built it read the scale coefficient straight away.
    protected override void OnCreate()
    {
        if (GetComponent<CanvasScaler>() is { } found)
            Fit(found);
    }

    // Start fits again, for a scaler added after this component and for fields set since its creation.
    protected override void OnStart() => Fit(GetComponent<CanvasScaler>());

    private void Fit(CanvasScaler? found)
    {
        scaler = found;
        if (!originTaken)
        {
            originTaken = true;
            // The origin is the landscape size, whichever way the device is held at start: the portrait
            // formulas swap its sides, so a start in portrait must not swap them twice.
            origin_device_width = Math.Max(Screen.Width, Screen.Height);
            origin_device_height = Math.Min(Screen.Width, Screen.Height);
        }
        ResetResolution();
    }

    public void OnRectSizeChanged() => ResetResolution();

    public void ResetResolution()
    {
        // Re-fitting the canvas resizes this rectangle, which asks for this again; that changes nothing.
        if (scaler == null || resetting)
            return;
        resetting = true;
        try
        {
            Apply(scaler);
        }
        finally
        {
            resetting = false;
        }
    }

    private void Apply(CanvasScaler scaler)
    {
        float reference;
        float aspect;
        if (!portraitMode)
        {
            Log.Info("ResetResolution  get screen width " + Number(origin_device_width) + " height: " + Number(origin_device_height));
            scaler.ReferenceResolution = new Vector2(standard_width, standard_height);
            reference = standard_width / standard_height;
            aspect = origin_device_width / origin_device_height;
        }
        else
        {
            Log.Info("ResetResolution portrait  get screen width " + Number(origin_device_height) + " height: " + Number(origin_device_width));
            scaler.ReferenceResolution = new Vector2(standard_height, standard_width);
            reference = standard_height / standard_width;
            aspect = origin_device_height / origin_device_width;
        }
        scaler.MatchWidthOrHeight = reference < aspect ? 1 : 0;
        scaleCoef = aspect / reference;
    }

    public void ResetMatchRatio()
    {
        scaler = GetComponent<CanvasScaler>();
        ResetResolution();
    }

    public float GetDeviceScaleCoef() => scaleCoef;

    public float GetSafeScreenWidth() => Screen.SafeArea.Width;

    public float GetSafeScreenHeight() => Screen.SafeArea.Height;

    public float GetSafeScreenPosX() => Screen.SafeArea.X;

    public float GetSafeScreenPosY() => Screen.SafeArea.Y;

    public void SwitchToPortrait()
    {
        Log.Info("SwitchToPortrait  enter ");
        Screen.Orientation = ScreenOrientation.Portrait;
        portraitMode = true;
    }

    /// <summary>Back to landscape, on the side the device was last held, then free to turn between the two landscape sides.</summary>
    public void SwitchToLandscape()
    {
        Log.Info("SwitchToLandscape  enter ");
        Screen.Orientation = deviceOrientationL == ScreenOrientation.LandscapeRight ? ScreenOrientation.LandscapeRight : ScreenOrientation.LandscapeLeft;
        Screen.Orientation = ScreenOrientation.AutoRotation;
        portraitMode = false;
    }

    public void SetStandrdFPS(int fps) => standardFPS = fps;

    public void CheckLowerResolution()
    {
        startCheckLowerDevice = true;
        f_LastInterval = Time.RealtimeSinceStartup;
        fpsIndex = 0;
        // Frames counted before an interrupted check belong to no sample of this one.
        i_Frames = 0;
    }

    public void EnterLowerResolution()
    {
        if (lowerDevice)
            lowerResolutionMode = true;
    }

    public void ExitLowerResolution()
    {
        if (!lowerDevice)
            return;
        lowerResolutionMode = false;
        var (w, h) = portraitMode ? (origin_device_height, origin_device_width) : (origin_device_width, origin_device_height);
        Runtime.Current.Screen.SetSize((int)w, (int)h);
        Log.Info("SetResolution " + Screen.Width.ToString(CultureInfo.InvariantCulture) + " " + Screen.Height.ToString(CultureInfo.InvariantCulture));
    }

    public static Vector2 GetMainGameViewSize() => new(Screen.Width, Screen.Height);

    public bool IsLandscape() => !portraitMode;

    public void EndToChangeResolution()
    {
        startCheckLowerDevice = false;
        f_LastInterval = Time.RealtimeSinceStartup;
        fpsIndex = 0;
    }

    public void EnterScreen()
    {
    }

    protected override void OnUpdate()
    {
        if (Screen.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight)
            deviceOrientationL = Screen.Orientation;
        if (!startCheckLowerDevice)
            return;
        i_Frames++;
        var now = Time.RealtimeSinceStartup;
        if (now <= f_LastInterval + f_UpdateInterval)
            return;
        f_Fps = i_Frames / (now - f_LastInterval);
        i_Frames = 0;
        f_LastInterval = now;
        fpsArray[fpsIndex] = f_Fps;
        fpsIndex = (fpsIndex + 1) % fpsArrayLen;
        // The index comes back to 0 once this check has filled all eight slots.
        if (fpsIndex != 0)
            return;
        var sum = 0f;
        foreach (var sample in fpsArray)
            sum += sample;
        var average = sum / fpsArrayLen;
        Log.Info("IsStandFPS " + Number(average));
        if (average < standardFPS)
            lowerDevice = true;
        EndToChangeResolution();
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
