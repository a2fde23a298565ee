using System.Collections;
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// One water ripple over the camera's picture, from a point given in screen fractions. It runs for
/// <see cref="DropInterval"/> seconds and then switches itself off; the camera stays on.
/// </summary>
public sealed class SimpleRippleEffectController : PostEffect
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

    protected override void OnEnable()
    {
        if (activating)
            return;
        StopRipple();
        ripple = StartRoutine(Ripple(RipplePoint.X, RipplePoint.Y));
    }

    protected override void OnDisable()
    {
        StopRipple();
        IsFinished = true;
    }

    private void StopRipple()
    {
        StopRoutine(ripple);
        ripple = null;
    }

    private IEnumerator Ripple(float x, float y)
    {
        IsFinished = false;
        var aspect = RippleParameters.AspectOf(this);
        var t = 0f;
        while (t < DropInterval)
        {
            t += Time.DeltaTime;
            if (material != null)
            {
                material.SetVector("_Drop", new Vector4(x * aspect, y, t, 0));
                RippleParameters.Set(material, RippleParameters.AspectOf(this), ReflectionColor, WaveSpeed, RefractionStrength, ReflectionStrength);
            }
            yield return null;
        }
        ripple = null;
        IsFinished = true;
        Enabled = false;
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
        Graphics.Blit(source, destination, material);
}
