/*
 * Checks the configuration objects of a slot game: lookups by key or number, enum values, a theme
 * loaded from a bundle, and the reel list that a board builds from its scene tree. The theme case
 * goes the whole way from JSON through BundleWriter and AssetBundle back to a SlotTheme, with
 * Picture supplying the texture bytes. Tests that touch scene objects or bundles create a
 * HostEngine first, whereas the enum and promotion tests run without one.
 */
using System.Text;
using Promotion;
using QuartzHaven.Engine;
using SlotGameEngine;

namespace QuartzHaven.Host.Tests;

public sealed class SlotConfigTests
{
    [Fact]
    public void Lookups_AnswerEmptyOrNullForWhatIsMissing()
    {
        using var host = new HostEngine();
        var theme = new SlotTheme();
        // Extends has not been assigned on this theme, and the answer is the same empty string as
        // for a missing key below.
        Assert.Equal("", theme.GetExtendByKey("x"));
        theme.Extends = new() { ["a"] = "1" };
        Assert.Equal(("1", ""), (theme.GetExtendByKey("a"), theme.GetExtendByKey("b")));
        Assert.Equal("", new SceneObject("b").AddComponent<SlotBoard>().GetExtendByKey("x"));
        var global = new SlotGlobal();
        Assert.False(global.GetThemePortrait(7));
        Assert.Null(global.GetThemeName(7));
        Assert.Null(theme.GetSymbolSprite(null!));
    }

    [Fact]
    public void EffectLayer_ByNameHasTheGivenValuesNotItsPosition()
    {
        // Parsing by name matches the theme JSON, which stores layers as names. The numbers are
        // pinned here, so inserting or reordering members must not shift them.
        Assert.Equal(11, (int)Enum.Parse<EffectLayer>("Board_Top_Layer"));
        Assert.Equal(0, (int)Enum.Parse<EffectLayer>("Board_Layer"));
        Assert.Equal(19, (int)Enum.Parse<EffectLayer>("UI_Header_Layer"));
        Assert.Equal(1, (int)BoardCatergory.Main);
        Assert.Equal(5, (int)BoardCategory.Other);
    }

    [Fact]
    public void ThemeAsset_SurvivesABundleWithItsMapsSpritesAndEffects()
    {
        using var host = new HostEngine();
        var json = """
            {"$type": "SlotTheme", "themeName": "Gold", "themeID": 12,
             "symbols": {"A": {"$asset": "Themes/Gold/a.png"}},
             "themePrefabs": {"coin": [{"prefab": {"$asset": "Themes/Gold/coin.prefab"}}]},
             "boards": {"main": "Themes/Gold/main", "free": "Themes/Gold/free"},
             "popupsui": {"ConfirmUI": {"path": "Popups/confirm", "layer": "UI_Top_Layer"}},
             "themeEffects": {"win": [{"type": "UnityEffect", "layer": "OnSymbol_Layer", "duration": 1.5}]},
             "attachReleation": {"main": ["free"]}}
            """;
        var writer = new BundleWriter("themes_gold");
        // The entry names must equal the $asset paths in the JSON, since those paths lead the
        // theme to its picture and prefab. Boards and popups hold bare path strings, so they need
        // no entry.
        writer.Add("Themes/Gold/theme.asset", AssetKind.Config, Encoding.UTF8.GetBytes(json));
        writer.Add("Themes/Gold/a.png", AssetKind.Texture, Picture());
        writer.Add("Themes/Gold/coin.prefab", AssetKind.Template, Encoding.UTF8.GetBytes("""{"name": "coin"}"""));
        var bundle = AssetBundle.LoadFromMemory(writer.ToArray())!;
        var theme = bundle.LoadAsset<SlotTheme>("Themes/Gold/theme.asset")!;
        Assert.Equal(["A"], theme.GetSymbolSpriteKeys());
        Assert.Equal((1f, 1f), (theme.GetSymbolSprite("A")!.Size.X, theme.GetSymbolSprite("A")!.Size.Y));
        Assert.Equal("coin", theme.GetPrefab("coin")![0].prefab!.Instantiate().Name);
        Assert.Equal(["main", "free"], theme.GetBoards());
        Assert.Equal("Themes/Gold/free", theme.GetBoardPath("free"));
        var popup = theme.GetPopupUIPath("ConfirmUI")!;
        // The JSON gives this popup a path and a layer; 11 and true are defaults for fields it
        // omits. The same goes for hideSymbolImage and the three delays further down.
        Assert.Equal((PopupLayer.UI_Top_Layer, 11, true), (popup.layer, popup.kbmLimit, popup.playTextAnimation));
        Assert.Equal(["Popups/confirm"], theme.GetPopupPathLists());
        var win = Assert.Single(theme.GetEffect("win")!);
        Assert.Equal((EffectLayer.OnSymbol_Layer, 1.5f, true), (win.layer, win.duration, win.hideSymbolImage));
        Assert.Equal(["free"], theme.GetAttachmentBoards("main")!);
        Assert.Equal((0.1f, 3f, 1f), (theme.FreeSpinPopupDelay, theme.WinLineToAutoSpinDelayWhenWin, theme.WinLineToAutoSpinDelayWhenNoWin));
    }

    // One red pixel, with the picture header a bundle entry carries: no settings.
    private static byte[] Picture()
    {
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
        return [0, 0, 0, 0, .. png];
    }

    [Fact]
    public void Promotions_PreferALoginPromotionOfTheSameName()
    {
        var login = new PromotionConfig { Name = "sale" };
        var all = new AllPromotion { loginPromotions = [login], otherPromotions = [new() { Name = "sale" }, new() { Name = "other" }] };
        Assert.Same(login, all.GetPromotionByName("sale"));
        Assert.Equal("other", all.GetPromotionByName("other")!.Name);
        // Names are compared with case, so "SALE" does not find "sale".
        Assert.Null(all.GetPromotionByName("SALE"));
        var banners = new AllBanner { horizontalBanners2 = new BannerConfig() };
        // Unset banners stay in the result as null, so an index keeps its meaning:
        // horizontalBanners2 is at index 1.
        Assert.Equal([null, banners.horizontalBanners2, null, null], banners.GetAllHorizontalBanners());
    }

    [Fact]
    public void FillReelButton_ReadsRowAndColumnFromTheReelNames()
    {
        using var host = new HostEngine();
        var board = new SceneObject("board").AddComponent<SlotBoard>();
        var reels = new SceneObject("reels");
        var inner = new SceneObject("board");
        // The reels hang below a child that is itself named "board", and FillReelButton has to
        // find them through this nesting.
        inner.Transform.SetParent(board.Transform, false);
        reels.Transform.SetParent(inner.Transform, false);
        // One digit is the column in row 0, and two digits are row then column: Reel2 gives (0, 2)
        // and Reel13 gives (1, 3). A name such as "frame" is skipped.
        foreach (var name in new[] { "Reel2", "Reel13", "frame", "Reel2" })
        {
            var reel = new SceneObject(name);
            reel.Transform.SetParent(reels.Transform, false);
            var cell = new SceneObject("cell").AddComponent<UiTransform>();
            cell.SetParent(reel.Transform, false);
            cell.SizeDelta = new System.Numerics.Vector2(120.5f, 140.7f);
        }
        board.FillReelButton();
        // The height of 140.7 becomes 140, cut off rather than rounded to 141, while the width
        // keeps its fraction.
        Assert.Equal([(0, 2, 140, 120.5f), (1, 3, 140, 120.5f)], board.Reels.Select(r => (r.row, r.column, r.SymbolSizePlusMargin, r.Width)));
        // The second Reel2 takes over entry 0 instead of adding a third entry, so the last
        // duplicate wins.
        Assert.Same(reels.Transform.GetChild(3).SceneObject, board.Reels[0].back);
    }
}
