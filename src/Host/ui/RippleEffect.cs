using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Ripples from up to three droplets over the camera's picture. Enabling it lets one droplet fall at
/// <see cref="RipplePoint"/>; after <see cref="dropInterval"/> seconds the component switches itself off.
/// </summary>
public sealed class RippleEffect : ScriptSteppedPostEffect
{
    /// <summary>A droplet that has not fallen keeps a time far past the wave's end, where the water is flat.</summary>
    public sealed class Droplet
    {
        public const float NotFallen = 1000;

        public Vector2 position;
        public float time = NotFallen;

        public Droplet(Vector2 position) => this.position = position;

        public Vector4 MakeShaderParameter(float aspect) => new(position.X * aspect, position.Y, time, 0);
    }

    public Curve waveform = WaveformTexture.DefaultWaveform();
    public float refractionStrength = 0.5f;
    public Color reflectionColor = new(0.5f, 0.5f, 0.5f, 1);
    public float reflectionStrength = 0.7f;
    public float waveSpeed = 1.25f;
    public float dropInterval = 0.5f;
    public Vector2 RipplePoint = new(0.5f, 0.45f);
    public Shader? shader;
    public Droplet[] droplets = [];
    public Texture2D? gradTexture;
    public Material? material;
    public float timer;
    public int dropCount;

    protected override void OnCreate()
    {
        FreshDroplets();
        gradTexture = WaveformTexture.Create(waveform);
        shader ??= EffectShaders.Find(EffectShaders.Ripple);
        if (shader != null)
        {
            material = new Material(shader);
            material.SetTexture("_GradTex", gradTexture);
        }
        UpdateShaderParameters();
        Enabled = false;
    }

    /// <summary>The enable step: fresh droplets at <see cref="RipplePoint"/>, and the first one falls.</summary>
    public new void OnEnable() => EnableStep();

    protected override void EnableStep()
    {
        timer = 0;
        FreshDroplets();
        Emit();
    }

    public void Emit()
    {
        droplets[dropCount % droplets.Length].time = 0;
        dropCount++;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (dropInterval > 0)
        {
            timer += dt;
            while (timer > dropInterval)
            {
                Emit();
                timer -= dropInterval;
                Enabled = false;
            }
        }
        foreach (var d in droplets)
            d.time += dt;
        UpdateShaderParameters();
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
        Graphics.Blit(source, destination, material);

    private void FreshDroplets() => droplets = [new(RipplePoint), new(RipplePoint), new(RipplePoint)];

    private void UpdateShaderParameters()
    {
        if (material == null)
            return;
        var aspect = RippleParameters.AspectOf(this);
        material.SetVector("_Drop1", droplets[0].MakeShaderParameter(aspect));
        material.SetVector("_Drop2", droplets[1].MakeShaderParameter(aspect));
        material.SetVector("_Drop3", droplets[2].MakeShaderParameter(aspect));
        RippleParameters.Set(material, aspect, reflectionColor, waveSpeed, refractionStrength, reflectionStrength);
    }
}
