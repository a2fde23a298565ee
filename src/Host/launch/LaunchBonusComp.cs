/*
 * Runs a small coin game whose state lives in the public counters. OnCreate looks up the child
 * objects, wires the button and shows a zero total. Each click then passes a time check, rolls for
 * a prize, moves to the next coin and refreshes the text, until the cap disables the button.
 * WhenLoadingDone ends the game and stores the total. Child objects that are missing stay null and
 * are skipped, so an incomplete layout still counts coins.
 */
using System.Globalization;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The tap-for-coins game on the loading screen during long downloads: each accepted tap lights the next of six
/// coins and adds its prize, up to a cap; the total is stored for the scripts when loading ends.
/// </summary>
public sealed class LaunchBonusComp : Component
{
    public const string CoinsKey = "launch_bonus_coins";

    /// <summary>
    /// Least time between two accepted taps, in seconds.
    /// </summary>
    public float bonus_click_interval = 0.1f;
    public int bonus_max_coins = 500000;
    public int bonus_normal_coins = 1200;
    public int bonus_special_coins = 12000;
    public int cur_bunus_coins;
    public int cur_bunus_index;
    /// <summary>
    /// Negative infinity makes the first tap pass the interval check at whatever time it comes.
    /// </summary>
    public double bonus_last_click_time = double.NegativeInfinity;

    private readonly SceneObject?[] coins = new SceneObject?[6];
    private readonly SceneObject?[] normals = new SceneObject?[6];
    private readonly SceneObject?[] specials = new SceneObject?[6];
    private SceneObject? tap;
    private SceneObject? max;
    private Text? total;
    private Button? button;

    /// <summary>The roll of a tap, 0 to 9; 0 is the special prize. Tests replace it to pick the outcome.</summary>
    internal Func<int> Roll { get; set; } = static () => Random.Shared.Next(10);

    protected override void OnCreate()
    {
        tap = Child("tap");
        max = Child("max");
        total = Child("total_txt")?.GetComponent<Text>();
        button = Child("btn")?.GetComponent<Button>();
        for (var i = 0; i < coins.Length; i++)
        {
            var index = i.ToString(CultureInfo.InvariantCulture);
            coins[i] = Child("coins_list/" + index);
            normals[i] = Child("coins_list/" + index + "/normal");
            specials[i] = Child("coins_list/" + index + "/special");
            coins[i]?.SetActive(false);
        }
        if (button != null)
        {
            // Clearing first leaves this handler as the one listener added from code, so a tap is
            // not counted twice.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(OnClickBonusBtn);
        }
        tap?.SetActive(true);
        max?.SetActive(false);
        SetBonusTxt(0);
    }

    public void OnClickBonusBtn()
    {
        // A failure is logged here and does not reach the button's caller.
        try
        {
            double now = Time.RealtimeSinceStartup;
            if (now - bonus_last_click_time < bonus_click_interval)
                return;
            // Set for accepted taps only, so quick tapping does not push the next prize back: of
            // taps at 0, 0.06 and 0.12 seconds, the first and third count.
            bonus_last_click_time = now;
            // One roll in ten on average gives the special prize.
            var special = Roll() == 0;
            specials[cur_bunus_index]?.SetActive(special);
            normals[cur_bunus_index]?.SetActive(!special);
            // Off and on again restarts the coin's appearance.
            coins[cur_bunus_index]?.SetActive(false);
            coins[cur_bunus_index]?.SetActive(true);
            // Wraps from 5 to 0, so a seventh tap lights the first coin again.
            cur_bunus_index = (cur_bunus_index + 1) % coins.Length;
            cur_bunus_coins += special ? bonus_special_coins : bonus_normal_coins;
            // The total is cut to the cap: 499200 plus 1200 gives 500000, not 500400.
            if (cur_bunus_coins >= bonus_max_coins)
            {
                cur_bunus_coins = bonus_max_coins;
                tap?.SetActive(false);
                max?.SetActive(true);
                if (button != null)
                    button.interactable = false;
            }
            SetBonusTxt(cur_bunus_coins);
        }
        catch (Exception e)
        {
            Logger.LogError("InnerError : launchBonusComp OnClickBonusBtn " + e.Message);
        }
    }

    public void SetBonusTxt(int num)
    {
        try
        {
            var digits = num.ToString(CultureInfo.InvariantCulture);
            // 1200 becomes "1,200" and 500000 becomes "500,000"; the single comma is enough up to
            // 999999, so the cap has to stay below a million.
            if (digits.Length > 3)
                digits = digits[..^3] + "," + digits[^3..];
            if (total != null)
                total.text = "TOTAL PRIZES +" + digits;
        }
        catch (Exception e)
        {
            Logger.LogError("InnerError : launchBonusComp SetBonusTxt " + e.Message);
        }
    }

    /// <summary>
    /// Shows the finished state even when the cap was not reached, and blocks further taps before
    /// the total is saved.
    /// </summary>
    public void WhenLoadingDone()
    {
        try
        {
            tap?.SetActive(false);
            max?.SetActive(true);
            if (button != null)
                button.interactable = false;
            // Until this write the total exists only in memory; it replaces the stored value and
            // does not add to it.
            Settings.SetInt(CoinsKey, cur_bunus_coins);
        }
        catch (Exception e)
        {
            Logger.LogError("InnerError : launchBonusComp WhenLoadingDone " + e.Message);
        }
    }

    private SceneObject? Child(string path) => Transform.Find(path)?.SceneObject;
}
