using System.Globalization;
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>How the viewer left a placeholder ad.</summary>
public enum AdViewing
{
    /// <summary>Stayed until the countdown ended, then closed it.</summary>
    Watched,

    /// <summary>Closed it before the countdown ended.</summary>
    ClosedEarly,
}

/// <summary>
/// The full-screen stand-in for an ad: a dark screen that says it is a sandbox, a countdown, a button that
/// taps the ad and one that closes it. Headless, nobody can press anything, so the placeholder answers on the
/// next frame from the setting "sandbox_ads_choice": 0 watches to the end, 1 closes early, 2 taps the ad and
/// then watches to the end.
/// </summary>
public sealed class AdPlaceholder : Component
{
    public const string Subject = "ads";

    private Text? countdown;
    private Button? close;
    private float remaining;
    private int shownSeconds = -1;
    private Action? tapped;
    private string waitText = "";
    private Action<AdViewing>? ended;

    /// <summary>Shows the placeholder; <paramref name="ended"/> runs once, on the main thread.</summary>
    public static AdPlaceholder? Show(string kind, float seconds, Action tapped, Action<AdViewing> ended)
    {
        var runtime = Runtime.Current;
        if (runtime.Options.Headless)
        {
            var choice = Settings.GetInt(Sandbox.ChoiceSetting(Subject), 0);
            runtime.MainThread.Post(() =>
            {
                if (choice == 2)
                    tapped();
                ended(choice == 1 ? AdViewing.ClosedEarly : AdViewing.Watched);
            });
            return null;
        }
        return Build(kind, seconds, tapped, ended);
    }

    private static AdPlaceholder Build(string kind, float seconds, Action tapped, Action<AdViewing> ended)
    {
        var root = new SceneObject("SandboxAd");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SandboxSheet.SortingOrder + 1;
        root.AddComponent<CanvasScaler>();
        var ad = root.AddComponent<AdPlaceholder>();
        ad.remaining = Math.Max(0, seconds);
        ad.tapped = tapped;
        ad.ended = ended;
        ad.waitText = kind == "rewarded" ? "Reward in " : "Close in ";

        var screen = SandboxSheet.Child(root, "Screen", Vector2.Zero, Vector2.Zero);
        ((UiTransform)screen.Transform).Stretch();
        screen.AddComponent<Image>().Color = new Color(0.08f, 0.08f, 0.12f);
        var title = SandboxSheet.Label(screen, "Title", new Vector2(0, 180), new Vector2(900, 80), "Sandbox " + kind + " ad", 44);
        title.Color = Color.White;
        var note = SandboxSheet.Label(screen, "Note", new Vector2(0, 90), new Vector2(900, 60), "No real ad is shown and no network is paid.", 26);
        note.Color = Color.White;
        ad.countdown = SandboxSheet.Label(screen, "Countdown", new Vector2(0, 0), new Vector2(900, 70), "", 34);
        ad.countdown.Color = new Color(1f, 0.85f, 0.3f);

        var tap = SandboxSheet.Child(screen, "Tap", new Vector2(-200, -160), new Vector2(340, 80));
        tap.AddComponent<Image>().Color = new Color(0.25f, 0.55f, 0.95f);
        tap.AddComponent<Button>().onClick.AddListener(() => ad.tapped?.Invoke());
        ((UiTransform)SandboxSheet.Label(tap, "Label", Vector2.Zero, Vector2.Zero, "Tap the ad", 28).Transform).Stretch();

        var closeButton = SandboxSheet.Child(screen, "Close", new Vector2(200, -160), new Vector2(340, 80));
        closeButton.AddComponent<Image>().Color = new Color(0.6f, 0.6f, 0.65f);
        ad.close = closeButton.AddComponent<Button>();
        ad.close.onClick.AddListener(ad.Close);
        ((UiTransform)SandboxSheet.Label(closeButton, "Label", Vector2.Zero, Vector2.Zero, "Close", 28).Transform).Stretch();
        ad.ShowRemaining();
        return ad;
    }

    /// <summary>The countdown text, for a look at what the viewer sees.</summary>
    public string CountdownText => countdown?.text ?? "";

    /// <summary>Closes the ad now: watched once the countdown has run out, early before.</summary>
    public void Close()
    {
        if (ended is not { } done)
            return;
        ended = null;
        tapped = null;
        EngineObject.Destroy(SceneObject);
        done(remaining <= 0 ? AdViewing.Watched : AdViewing.ClosedEarly);
    }

    protected override void OnUpdate()
    {
        if (remaining <= 0)
            return;
        // Real seconds: a paused or slowed game does not stretch an ad.
        remaining = Math.Max(0, remaining - Time.UnscaledDeltaTime);
        ShowRemaining();
    }

    private void ShowRemaining()
    {
        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds || countdown == null)
            return;
        shownSeconds = seconds;
        countdown.text = seconds > 0
            ? waitText + seconds.ToString(CultureInfo.InvariantCulture) + " s"
            : "You may close the ad";
    }
}
