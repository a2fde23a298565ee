using System.Collections;
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// One water ripple over the camera's picture, from a point given in screen fractions. It runs for
/// <see cref="DropInterval"/> seconds and then switches itself off; the camera stays on.
/// </summary>
public sealed class SimpleRippleEffectController : ScriptSteppedPostEffect
{
    public Texture2D? gradTexture;
    public Material? material;
    public Curve Waveform = WaveformTexture.DefaultWaveform();
    public float RefractionStrength = 0.05f;
    public Color ReflectionColor = new(0.5f, 0.5f, 0.5f, 1);
    public float ReflectionStrength = 0.098f;
    public float WaveSpeed = 1;
    public float DropInterval = 1;
    public Vector2 RipplePoint = new(0.5f, 0.5f);
    public Shader? Shader;

    private Routine? ripple;
    private bool activating;

    public bool IsFinished { get; private set; }

    protected override void OnCreate()
    {
        gradTexture = WaveformTexture.Create(Waveform);
        Shader ??= EffectShaders.Find(EffectShaders.SimpleRipple);
        if (Shader != null)
        {
            material = new Material(Shader);
            material.SetTexture("_GradTex", gradTexture);
        }
        Enabled = false;
        IsFinished = true;
    }

    public void Activate() => Activate(RipplePoint.X, RipplePoint.Y);

    public void Activate(float x, float y)
    {
        StopRipple();
        if (GetComponent<Camera>() is { } camera)
            camera.Enabled = true;
        // Enabling here must not start the default ripple as well.
        activating = true;
        try
        {
            Enabled = true;
        }
        finally
        {
            activating = false;
        }
        if (IsActiveAndEnabled)
            ripple = StartRoutine(Ripple(x, y));
    }

    public void Deactiavte()
    {
        StopRipple();
        IsFinished = true;
        if (GetComponent<Camera>() is { } camera)
            camera.Enabled = false;
        Enabled = false;
    }

    /// <summary>The enable step: a ripple from <see cref="RipplePoint"/>, unless <see cref="Activate(float, float)"/> is enabling.</summary>
    public new void OnEnable() => EnableStep();

    /// <summary>The disable step: the ripple stops and counts as finished.</summary>
    public new void OnDisable() => DisableStep();

    protected override void EnableStep()
    {
        if (activating)
            return;
        StopRipple();
        ripple = StartRoutine(Ripple(RipplePoint.X, RipplePoint.Y));
    }

    protected override void DisableStep()
    {
        StopRipple();
        IsFinished = true;
    }

    private void StopRipple()
    {
        StopRoutine(ripple);
        ripple = null;
    }

    // The ripple's time counts the frames after activation, so it ends exactly DropInterval seconds later.
    private IEnumerator Ripple(float x, float y)
    {
        IsFinished = false;
        var aspect = RippleParameters.AspectOf(this);
        var t = 0f;
        SetDrop(x * aspect, y, t);
        while (t < DropInterval)
        {
            yield return null;
            t += Time.DeltaTime;
            SetDrop(x * aspect, y, t);
        }
        ripple = null;
        IsFinished = true;
        Enabled = false;
    }

    private void SetDrop(float x, float y, float t)
    {
        if (material == null)
            return;
        material.SetVector("_Drop", new Vector4(x, y, t, 0));
        RippleParameters.Set(material, RippleParameters.AspectOf(this), ReflectionColor, WaveSpeed, RefractionStrength, ReflectionStrength);
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
        Graphics.Blit(source, destination, material);
}
