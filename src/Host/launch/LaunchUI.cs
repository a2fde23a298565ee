/*
 * Runs the loading screen: its bar, status text, skip and help buttons and launch bonus. Init
 * looks up the nodes and resets the state, and the later calls act on the references it stored; a
 * node that was not found is skipped without an error. SetProgress moves the bar, while
 * UpdateTextProgress chooses the status text from the total size, the abnormal status and the
 * pending skip request kept in the shared fields. A skip click only sets a flag, which the caller
 * reads through CanSkip.
 */
using QuartzHaven;
using QuartzHaven.Engine;
using SlotGameEngine;

namespace AssetBundles;

/// <summary>
/// The loading screen of the launch scene: progress bar, status text and download counter, versions, the
/// support-desk button, the optional skip button, the downloaded loading picture and the launch bonus.
/// The updater and the scripts drive it; it finds its nodes by their paths below the launch layer.
/// </summary>
public sealed partial class LaunchUI : Singleton<LaunchUI>
{
    /// <summary>
    /// These paths repeat the node names LaunchScene builds, so a rename there has to be made here
    /// too.
    /// </summary>
    public const string launchPath = "UIRoot/Layers/LaunchLayer/launch_node";
    public const string boardPath = launchPath + "/UILaunch/board";
    public const string loadingPath = boardPath + "/loading";
    public const string facebookPath = boardPath + "/facebook";
    /// <summary>
    /// The inner "loading" node is the bar's track, which carries the UIProgressBar; the status
    /// text is its sibling.
    /// </summary>
    public const string sliderPath = boardPath + "/loading/loading";
    public const string textPath = boardPath + "/loading/Text";
    public const string versionTextPath = boardPath + "/version/Text";
    public const string contactUsPath = boardPath + "/contactus";
    public const string skipPath = boardPath + "/loading/skip_node";
    public const string bonusPath = boardPath + "/bonus_node";
    public const string activityImageDir = "QHDownloadFile/";

    public const string LoadingText = "Loading Game Resource";
    public const string WelcomeText = "WELCOME TO QUARTZ HAVEN";
    public const string NetworkText = "Please Check Your Network Connection";
    public const string FailureText = "Oops! Something went wrong. Please restart the game";

    public float text_progress;
    /// <summary>
    /// The text progress at which the download counter reads zero; the counter reaches its total at
    /// 0.97.
    /// </summary>
    public float text_start_progress;
    /// <summary>
    /// With no total size, chooses the loading text when true and the welcome text when false.
    /// </summary>
    public bool check_game_resource;
    /// <summary>
    /// 1 shows the network notice and 2 the failure notice, both ahead of the counter; 0 is the
    /// normal state.
    /// </summary>
    public int abnormal_status;
    public string loading_prefix_text = "";
    public bool m_isLoadingDone;
    /// <summary>
    /// In thousands of the size passed in, shown as KB; zero or less means no counter.
    /// </summary>
    public int m_total_size;
    public bool m_canSkip;
    public bool support_skip;
    public bool skip_node_showed;
    /// <summary>
    /// A skip request made too early, kept until the text progress passes 0.2.
    /// </summary>
    public bool need_show_skip;
    public bool need_show_bonus_coins = true;

    private SceneObject? root;
    private SceneObject? loadingNode;
    private SceneObject? facebookNode;
    private SceneObject? contactUsNode;
    private SceneObject? skipNode;
    private SceneObject? bonusNode;
    private UIProgressBar? progressBar;
    private Text? statusText;
    private Text? versionText;
    private Button? helpButton;
    private Button? skipButton;
    private LaunchBonusComp? bonus;

    public override void Init()
    {
        // Dispose switches this node off, so a new Init has to switch it on again.
        root = LaunchScene.FindNode(launchPath);
        root?.SetActive(true);
        loadingNode = LaunchScene.FindNode(loadingPath);
        facebookNode = LaunchScene.FindNode(facebookPath);
        contactUsNode = LaunchScene.FindNode(contactUsPath);
        skipNode = LaunchScene.FindNode(skipPath);
        progressBar = LaunchScene.FindNode(sliderPath)?.GetComponent<UIProgressBar>();
        statusText = LaunchScene.FindNode(textPath)?.GetComponent<Text>();
        versionText = LaunchScene.FindNode(versionTextPath)?.GetComponent<Text>();
        helpButton = LaunchScene.FindNode(contactUsPath + "/helpButton")?.GetComponent<Button>();
        skipButton = LaunchScene.FindNode(skipPath + "/skipButton")?.GetComponent<Button>();

        m_isLoadingDone = false;
        m_total_size = 0;
        text_progress = 0;
        text_start_progress = 0;
        check_game_resource = false;
        ShowLoading();

        progressBar?.ResetValue();
        SetText(LoadingText);
        if (versionText != null)
            versionText.text = "";
        loading_prefix_text = "";
        abnormal_status = 0;

        // The bonus stays hidden until SetTotalABSize reports a download large enough to count.
        bonusNode = LaunchScene.FindNode(bonusPath);
        bonus = bonusNode?.GetComponent<LaunchBonusComp>();
        bonusNode?.SetActive(false);
        ShowFAQs();
    }

    /// <summary>
    /// Moves the bar only; the text changes through UpdateTextProgress.
    /// </summary>
    public void SetProgress(float progress) => progressBar?.SetValue(progress);

    public void SetVersionText(string appVersion, string resVersion)
    {
        if (versionText != null)
            versionText.text = "Version " + appVersion + " " + resVersion;
    }

    /// <summary>
    /// Starts the counter from the current text progress, so that progress must be up to date
    /// before the call. A size of 2500000 gives a total of 2500; if the text stood at 0.2, a
    /// progress of 0.585 then shows about 1250 of 2500. A size of 1000 or less turns the counter
    /// off.
    /// </summary>
    public void SetTotalABSize(int size)
    {
        if (size > 1000)
        {
            m_total_size = size / 1000;
            text_start_progress = text_progress;
            support_skip = Settings.GetInt("QH_support_skip", 0) == 1;
            // A missing setting counts as 0, so the bonus is shown unless a non-zero value was
            // stored.
            need_show_bonus_coins = Settings.GetInt("need_show_launch_bonus_coins", 0) == 0;
            bonusNode?.SetActive(need_show_bonus_coins);
        }
        else
        {
            m_total_size = 0;
            check_game_resource = false;
        }
    }

    public void UpdateTotalABSize(int size)
    {
        // Adds to the running total and leaves the counter's starting point alone. Each size is
        // cut to whole thousands by itself, so two calls with 1500 add 2.
        m_total_size += size / 1000;
        support_skip = Settings.GetInt("QH_support_skip", 0) == 1;
    }

    public void CheckGameResource(bool is_check) => check_game_resource = is_check;

    /// <summary>
    /// Shows the notice at once; UpdateTextProgress then repeats it from 0.1 on until the status
    /// changes. Status 0 leaves the text as it is until the next update.
    /// </summary>
    public void SetGameAbnormalStatus(int status)
    {
        abnormal_status = status;
        if (status == 2)
            SetText(FailureText);
        else if (status == 1)
            SetText(NetworkText);
    }

    public void SetLoadingPrefixText(string text) => loading_prefix_text = text;

    public void SetLoadingDone()
    {
        m_isLoadingDone = true;
        abnormal_status = 0;
    }

    public bool IsLoadingDone() => m_isLoadingDone;

    public bool CanSkip() => m_canSkip;

    public void ShowSkipNode(bool show)
    {
        // Hiding also cancels a waiting request, so the button does not come up later by itself.
        if (!show)
        {
            skipNode?.SetActive(false);
            skip_node_showed = false;
            need_show_skip = false;
            return;
        }
        // Without skip support the request is dropped, not kept for later.
        if (!support_skip || skip_node_showed)
            return;
        if (text_progress > 0.2f)
        {
            skipNode?.SetActive(true);
            skip_node_showed = true;
            need_show_skip = false;
        }
        else
        {
            // UpdateTextProgress stores the new progress before it calls back here, so the
            // repeated request passes the 0.2 test.
            need_show_skip = true;
        }
    }

    public void ShowLoading()
    {
        loadingNode?.SetActive(true);
        facebookNode?.SetActive(false);
        m_canSkip = false;
        support_skip = Settings.GetInt("QH_support_skip", 0) == 1;
        ShowSkipNode(false);
        if (skipButton != null)
        {
            // ShowLoading can run more than once; clearing first keeps one click from being logged
            // several times.
            skipButton.onClick.RemoveAllListeners();
            skipButton.onClick.AddListener(() =>
            {
                LoggerHelper.Instance.LogToSplunk("4503", "1010", "ClickSkipButton", "", false);
                m_canSkip = true;
            });
        }
    }

    public void ShowFacebook()
    {
        loadingNode?.SetActive(false);
        facebookNode?.SetActive(true);
    }

    public Transform? GetFacebookTrans() => facebookNode?.Transform;

    public void ShowFAQs()
    {
        contactUsNode?.SetActive(true);
        // The desk data is built inside the handler, so the user id is read at the click and not
        // at binding.
        BindHelp(() => SDKManager.Instance.HSShowFAQs(DeskData()));
    }

    public void ShowContactUs()
    {
        contactUsNode?.SetActive(true);
        BindHelp(() => SDKManager.Instance.HSShowConversation(DeskData(), null));
    }

    public void HideContactUs()
    {
        contactUsNode?.SetActive(false);
        BindHelp(null);
    }

    /// <summary>
    /// Tells the bonus component first and then hides its node. The done flag is separate and is
    /// set by SetLoadingDone.
    /// </summary>
    public void WhenLoadingDone()
    {
        bonus?.WhenLoadingDone();
        bonusNode?.SetActive(false);
    }

    /// <summary>
    /// Only hides the screen; the node references and state fields keep their values until the next
    /// Init.
    /// </summary>
    public override void Dispose() => root?.SetActive(false);

    /// <summary>
    /// The button holds one action at a time: the latest binding replaces the earlier one, and null
    /// leaves it without any.
    /// </summary>
    private void BindHelp(Action? action)
    {
        if (helpButton == null)
            return;
        helpButton.onClick.RemoveAllListeners();
        if (action != null)
            helpButton.onClick.AddListener(action);
    }

    private static Dictionary<string, string> DeskData() => new() { ["uuid"] = SDKManager.Instance.GetUUID() };

    private void SetText(string text)
    {
        if (statusText != null)
            statusText.text = text;
    }
}
