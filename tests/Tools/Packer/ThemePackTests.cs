/*
 * Checks that a slot theme's nested data survives packing and can be reached from Lua. The theme
 * JSON refers to a picture and a prefab, is packed with them into the themes bundle, and is loaded
 * at the offset the catalogue gives. A Lua function then reads several members and returns them as
 * one string, so a single comparison covers them.
 */
using System.Globalization;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;
using SlotGameEngine;

namespace QuartzHaven.Tools.Tests;

/// <summary>A slot theme written as content, packed by the packer and read back by a script.</summary>
public sealed class ThemePackTests
{
    [Fact]
    public void A_theme_with_its_maps_sprites_and_effects_survives_packing_and_is_read_from_Lua()
    {
        using var source = new PackSource();
        source.Write("Themes/Gold/a.png", PackSource.Png(2, 2));
        source.Write("Themes/Gold/coin.prefab.json", """{"name": "coin"}""");
        source.Write("Themes/Gold/theme.asset.json", """
            {"$type": "SlotTheme", "themeName": "Gold", "themeID": 12,
             "symbols": {"A": {"$asset": "Themes/Gold/a.png"}},
             "themePrefabs": {"coin": [{"prefab": {"$asset": "Themes/Gold/coin.prefab.json"}}]},
             "boards": {"main": "Themes/Gold/main"},
             "themeEffects": {"win": [{"type": "UnityEffect", "layer": "OnSymbol_Layer", "duration": 1.5}]}}
            """);
        var package = Path.Combine(source.Root, "package");
        var (code, _, error) = source.Pack(package);
        Assert.True(code == 0, error);

        // Declared after the source, so it is disposed of before the source deletes the folder the
        // bundle was loaded from.
        using var engine = new Runtime(new RuntimeOptions());
        var content = Path.Combine(package, "assetbundles");
        var line = File.ReadAllLines(Path.Combine(content, "assetbundles_obfuscate_crc.list")).Single(l => l.StartsWith("themes.assetbundle,", StringComparison.Ordinal));
        var offset = ulong.Parse(line.Split(',')[6], CultureInfo.InvariantCulture);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(content, "themes.assetbundle"), 0, offset)!;
        var theme = bundle.LoadAsset<SlotTheme>("Themes/Gold/theme.asset.json");
        Assert.NotNull(theme);

        // The script names EffectLayer from the theme's assembly, so that assembly is listed
        // beside the engine's own.
        using var lua = new LuaEnv(new LuaOptions { Assemblies = [typeof(Runtime).Assembly, typeof(SlotTheme).Assembly] });
        // The effect list is a C# collection, so its first item is at index 0 and not at 1 as in a
        // Lua table. The layer is written by name in the JSON and compared here with the enum
        // value.
        lua.DoString("""
            function readTheme(theme)
                local sprite = theme:GetSymbolSprite("A")
                local effect = theme:GetEffect("win")[0]
                return string.format("%s %d %dx%d %s %s %.1f", theme.themeName, theme.themeID, sprite.Rect.Width,
                    sprite.Rect.Height, theme:GetBoardPath("main"), tostring(effect.layer == Host.SlotGameEngine.EffectLayer.OnSymbol_Layer), effect.duration)
            end
            """);
        var read = lua.GetFunction<Func<SlotTheme, object?>>("readTheme")!;
        // The parts are the name, the ID, the sprite size from the 2 by 2 picture, the board path,
        // the layer comparison and the duration.
        Assert.Equal("Gold 12 2x2 Themes/Gold/main true 1.5", read(theme!));
    }
}
