namespace QuartzHaven.Engine;

/// <summary>
/// Greys out and tints the graphic on its object, in the shader: <see cref="EffectFactor"/> is how much of the
/// graphic's own colourfulness stays (1 all of it, 0 a grey of equal brightness) and <see cref="ColorFactor"/>
/// how little <see cref="EffectColor"/> darkens or tints it (1 not at all, 0 fully multiplied). Both at 0 give
/// the disabled look of a control; both at 1 show the graphic as it is. The effect gives the graphic a material
/// of its own and takes it back when disabled.
/// </summary>
public sealed class UIEffect : Component
{
    private float effectFactor = 1;
    private float colorFactor = 1;
    private Color effectColor = new(0.6f, 0.6f, 0.6f);
    private Material? material;
    private Graphic? graphic;
    private Material? previous;

    public float EffectFactor
    {
        get => effectFactor;
        set
        {
            effectFactor = Math.Clamp(value, 0, 1);
            Apply();
        }
    }

    public float ColorFactor
    {
        get => colorFactor;
        set
        {
            colorFactor = Math.Clamp(value, 0, 1);
            Apply();
        }
    }

    public Color EffectColor
    {
        get => effectColor;
        set
        {
            effectColor = value;
            Apply();
        }
    }

    protected override void OnEnable()
    {
        graphic = GetComponent<Graphic>();
        if (graphic == null)
            return;
        material ??= new Material("UIEffect", UiEffectShader.Shader);
        previous = graphic.Material == material ? previous : graphic.Material;
        graphic.Material = material;
        Apply();
    }

    protected override void OnDisable()
    {
        if (graphic is { IsDestroyed: false } g && g.Material == material)
            g.Material = previous;
    }

    private void Apply()
    {
        if (material == null)
            return;
        material.SetFloat(UiEffectShader.EffectFactor, effectFactor);
        material.SetFloat(UiEffectShader.ColorFactor, colorFactor);
        material.SetColor(UiEffectShader.EffectColor, effectColor);
    }
}
