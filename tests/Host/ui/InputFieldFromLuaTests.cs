/*
 * Drives an `InputField` from a Lua script through the engine's clipboard, using the Lua
 * environment that `ListsFromLuaTests.Lua` builds.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class InputFieldFromLuaTests
{
    [Fact]
    public void A_script_selects_part_of_a_field_copies_it_and_pastes_it_back_through_the_clipboard()
    {
        using var host = new HostEngine();
        var field = new SceneObject("field").AddComponent<InputField>();
        host.Runtime.StepFrames(1);
        using var lua = ListsFromLuaTests.Lua();
        lua.SetGlobal("field", field);

        // With the anchor at 2 and the caret at the end, Copy takes "135"; moving the caret to 0
        // drops the selection, so Paste inserts before "0.135" and gives "1350.135".
        var result = lua.DoString("""
            field.text = "0.135"
            field:ActivateInputField()
            field.selectionAnchorPosition = 2
            field:Copy()
            local copied = Host.Engine.Clipboard.Text
            field.caretPosition = 0
            field:Paste()
            return copied .. "|" .. field.text
            """);

        Assert.Equal("135|1350.135", result[0]);
    }
}
