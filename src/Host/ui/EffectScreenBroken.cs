using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Cracks the camera's picture like glass: the cracks fade in over a few frames, hold until
/// <see cref="holdTime"/> milliseconds after enabling, fade out and the component switches itself off.
/// </summary>
public sealed class EffectScreenBroken : ScriptSteppedPostEffect
{
    public Shader? BrokenScreenShader;
    public Material? BrokenScreenMaterial;
    public Texture2D? BumpMap;
    public Vector2 PosXY = new(0.5f, 0.5f);
    public float scale = 1;
    public int holdTime = 500;
    public int appearTime = 64;
    public int disappearTime = 64;
    public float normalmapShowLevel = 0.2f;
    public Vector2 screenOffsetXY = new(0.01f, -0.004f);
    public float speed;
    public float maxFactor = 1;
    public float timer;
    public int appearFrames = 4;
    public int disappearFrames = 4;

    private const int MillisecondsPerFrame = 16;

    protected override void OnCreate() => BumpMap ??= CrackNormalMap.Create();

    /// <summary>The enable step: the cracks start again from nothing, with the shader and material found.</summary>
    public new void OnEnable() => EnableStep();

    /// <summary>The disable step: the material goes at once.</summary>
    public new void OnDisable() => DisableStep();

    protected override void EnableStep()
    {
        speed = 0;
        timer = 0;
        if (BrokenScreenShader == null)
        {
            BrokenScreenShader = EffectShaders.Find(EffectShaders.BrokenScreen);
            if (BrokenScreenShader == null)
                Log.Info("BrokenScreenShader is null ");
        }
        if (BrokenScreenShader == null)
        {
            Enabled = false;
            return;
        }
        BrokenScreenMaterial ??= new Material(BrokenScreenShader);
        if (BumpMap != null)
        {
            BumpMap.WrapMode = TextureWrapMode.Clamp;
            BumpMap.FilterMode = FilterMode.Trilinear;
        }
        // A ramp shorter than one frame still takes one; as a count of zero it would never end.
        appearFrames = Math.Max(1, appearTime / MillisecondsPerFrame);
        disappearFrames = Math.Max(1, disappearTime / MillisecondsPerFrame);
    }

    protected override void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (timer * 1000 < holdTime)
        {
            if (speed < maxFactor)
                speed = Math.Min(maxFactor, speed + maxFactor / appearFrames);
            return;
        }
        speed -= maxFactor / disappearFrames;
        if (speed <= 0.00001f)
        {
            speed = 0;
            Enabled = false;
        }
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var material = BrokenScreenMaterial;
        if (material == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        float w = source.Width, h = source.Height;
        var wide = w > h;
        var (kx, ky) = wide ? (1f, h / w) : (w / h, 1f);
        material.SetFloat("_duvSetX", wide ? h / w : 0);
        material.SetFloat("_duvSetY", wide ? 0 : w / h);
        material.SetFloat("_Params1", speed);
        material.SetFloat("_normalShowLevel", normalmapShowLevel);
        material.SetFloat("_PosX", kx * PosXY.X / scale - 0.5f);
        material.SetFloat("_PosY", ky * PosXY.Y / scale - 0.5f);
        material.SetFloat("_scaleX", kx / scale);
        material.SetFloat("_scaleY", ky / scale);
        material.SetFloat("_screenOffsetX", screenOffsetXY.X);
        material.SetFloat("_screenOffsetY", screenOffsetXY.Y);
        if (BumpMap != null)
            material.SetTexture("_BumpTex", BumpMap);
        Graphics.Blit(source, destination, material);
    }

    protected override void DisableStep()
    {
        EngineObject.DestroyImmediate(BrokenScreenMaterial);
        BrokenScreenMaterial = null;
    }
}
