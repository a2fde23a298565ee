using QuartzHaven;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// Opens and closes a popup with two clips on the clip player beside it, and tells the scripts when the
/// closing clip has finished; without a closing clip the popup counts as closed at once.
/// </summary>
public sealed class OpenCloseAnimation : Component
{
    public AnimationClip? openAnimation;
    public AnimationClip? closeAnimation;
    public string openAudioName = "openwindow";
    public string closeAudioName = "closewindow";
    public ClipPlayer? animationComponent;
    public bool playingClose;
    public bool previewOpen;
    public bool previewClose;
    public Action? OnCloseCompleted;

    /// <summary>Takes the clip player and gives it both clips under their own names.</summary>
    public void Awake()
    {
        animationComponent = GetComponent<ClipPlayer>();
        if (animationComponent == null)
            return;
        if (openAnimation != null && animationComponent.GetClip(openAnimation.Name) == null)
            animationComponent.AddClip(openAnimation, openAnimation.Name);
        if (closeAnimation != null && animationComponent.GetClip(closeAnimation.Name) == null)
            animationComponent.AddClip(closeAnimation, closeAnimation.Name);
    }

    protected override void OnCreate() => Awake();

    public void PlayOpenAnimation()
    {
        if (animationComponent != null && openAnimation != null)
            animationComponent.Play(openAnimation.Name);
    }

    public void PlayCloseAnimation()
    {
        if (animationComponent != null && closeAnimation != null)
        {
            animationComponent.Play(closeAnimation.Name);
            playingClose = true;
            return;
        }
        if (OnCloseCompleted == null)
            return;
        playingClose = false;
        OnCloseCompleted();
    }

    /// <summary>Reports the end of the closing clip, once.</summary>
    public void Update()
    {
        if (!playingClose || OnCloseCompleted == null)
            return;
        try
        {
            if (closeAnimation != null && animationComponent != null && !animationComponent.IsPlaying(closeAnimation.Name))
            {
                playingClose = false;
                OnCloseCompleted();
            }
        }
        catch (Exception e)
        {
            playingClose = false;
            Logger.LogError("OpenCloseAnimation Update: " + e.Message);
        }
    }

    protected override void OnUpdate() => Update();
}
