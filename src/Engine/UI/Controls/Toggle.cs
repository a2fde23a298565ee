namespace QuartzHaven.Engine;

/// <summary>
/// A switch that flips on each click and shows its state through <see cref="graphic"/> (the check mark).
/// In a <see cref="ToggleGroup"/> it is one of a set: switching it on switches the others off.
/// </summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool on;
    private ToggleGroup? toggleGroup;

    public WiredEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic { get; set; }

    public bool interactable { get; set; } = true;

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => toggleGroup;
        set
        {
            toggleGroup?.Unregister(this);
            toggleGroup = value;
            if (value != null && IsActiveAndEnabled)
                value.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        toggleGroup?.Register(this);
        ShowState();
    }

    protected override void OnDisable() => toggleGroup?.Unregister(this);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !interactable || !IsActiveAndEnabled
            || !CanvasGroup.AllowsInteraction(SceneObject))
            return;
        isOn = !on;
    }

    private void Set(bool value, bool notify)
    {
        if (on == value)
            return;
        // A group that must keep one on refuses to let its last one go.
        if (!value && toggleGroup is { allowSwitchOff: false } g && IsActiveAndEnabled && !g.AnyOtherOn(this))
            return;
        on = value;
        if (on && IsActiveAndEnabled)
            toggleGroup?.TurnOthersOff(this);
        ShowState();
        if (notify)
            onValueChanged.Invoke(on);
    }

    private void ShowState()
    {
        if (graphic is { IsDestroyed: false } g && g.SceneObject != SceneObject)
            g.SceneObject.SetActive(on);
    }
}
