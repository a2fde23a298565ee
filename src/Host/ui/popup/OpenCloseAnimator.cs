using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// Opens and closes a popup with two states of the animator beside it, and tells the scripts when each has
/// run to its end on layer 0. Without an animator or a state name the popup counts as opened or closed at once.
/// </summary>
public sealed class OpenCloseAnimator : Component
{
    public string mOpenAnimationName = "";
    public int mAnimatorOpenLayer = -1;
    public float mAnimatorOpenNormalizedTime;
    public string[] mOpenAudioNameList = ["openwindow"];
    public string mCloseAnimationName = "";
    public int mAnimatorCloseLayer = -1;
    public float mAnimatorCloseNormalizedTime;
    public string[] mCloseAudioNameList = ["closewindow"];
    public Action? OnOpenCompleted;
    public Action? OnCloseCompleted;
    public Animator? animatorComponent;
    public AnimatorStateInfo animatorStateInfo;
    public bool playingOpen;
    public bool playingClose;
    public bool isTestOpen = true;
    public bool previewOpen;

    public void Awake() => animatorComponent = GetComponent<Animator>();

    protected override void OnCreate() => Awake();

    /// <summary>Replaces the names, layers and sounds that are given (not empty, layer -1 or more); the start times always.</summary>
    public void UpdateParameters(string openAnimationName, int animatorOpenLayer, float animatorOpenNormalizedTime, string[] openAudioNameList,
        string closeAnimationName, int animatorCloseLayer, float animatorCloseNormalizedTime, string[] closeAudioNameList)
    {
        if (!string.IsNullOrEmpty(openAnimationName))
            mOpenAnimationName = openAnimationName;
        if (animatorOpenLayer >= -1)
            mAnimatorOpenLayer = animatorOpenLayer;
        mAnimatorOpenNormalizedTime = animatorOpenNormalizedTime;
        if (openAudioNameList is { Length: > 0 })
            mOpenAudioNameList = openAudioNameList;
        if (!string.IsNullOrEmpty(closeAnimationName))
            mCloseAnimationName = closeAnimationName;
        if (animatorCloseLayer >= -1)
            mAnimatorCloseLayer = animatorCloseLayer;
        mAnimatorCloseNormalizedTime = animatorCloseNormalizedTime;
        if (closeAudioNameList is { Length: > 0 })
            mCloseAudioNameList = closeAudioNameList;
    }

    public void PlayOpenAnimation()
    {
        if (animatorComponent != null && !string.IsNullOrEmpty(mOpenAnimationName))
        {
            animatorComponent.Play(mOpenAnimationName, mAnimatorOpenLayer, mAnimatorOpenNormalizedTime);
            playingOpen = true;
            return;
        }
        if (OnOpenCompleted == null)
            return;
        playingOpen = false;
        OnOpenCompleted();
    }

    /// <summary>Plays the closing state; it replaces a watched opening.</summary>
    public void PlayCloseAnimation()
    {
        if (animatorComponent != null && !string.IsNullOrEmpty(mCloseAnimationName))
        {
            animatorComponent.Play(mCloseAnimationName, mAnimatorCloseLayer, mAnimatorCloseNormalizedTime);
            playingOpen = false;
            playingClose = true;
            return;
        }
        if (OnCloseCompleted == null)
            return;
        playingClose = false;
        OnCloseCompleted();
    }

    public void Update()
    {
        if (playingOpen)
            Watch(ref playingOpen, mOpenAnimationName, OnOpenCompleted);
        else if (playingClose)
            Watch(ref playingClose, mCloseAnimationName, OnCloseCompleted);
    }

    protected override void OnUpdate() => Update();

    /// <summary>
    /// Ends the watch once layer 0's current state is the watched one and has run past its end. The flag is
    /// cleared before the delegate runs, so a play that the delegate starts is watched in its turn.
    /// </summary>
    private void Watch(ref bool playing, string stateName, Action? completed)
    {
        if (completed == null || animatorComponent == null)
        {
            playing = false;
            return;
        }
        animatorStateInfo = animatorComponent.GetCurrentAnimatorStateInfo(0);
        if (animatorStateInfo.normalizedTime > 0.999f && animatorStateInfo.IsName(stateName))
        {
            playing = false;
            completed();
        }
    }
}
