/*
 * Generates Lua annotations for the fixture's and the engine's assemblies and looks for exact
 * pieces of the text, so a change in layout or line breaks fails as surely as a wrong type.
 */
using QuartzHaven.Scripting.Annotations;

namespace QuartzHaven.Scripting.Tests;

public sealed class AnnotationTests
{
    [Fact]
    public void AnnotationsDescribeExposedTypesUnderScriptNamesAndLeaveHiddenOnesOut()
    {
        var text = LuaAnnotations.Generate([typeof(LuaFixture).Assembly, typeof(Engine.Runtime).Assembly]);
        Assert.Contains("---@class Host.Sample.Prototype\n", text);
        Assert.Contains("---@field Speed number\n", text);
        Assert.Contains("---@field Position Host.System.Numerics.Vector3\n", text);
        Assert.Contains("---@param dx number\n---@param dy number\nfunction Host_Sample_Prototype:Move(dx, dy) end\n", text);
        // An output value becomes an extra return after the method's own result; calls, which is
        // passed in and out, appears as both parameter and return.
        Assert.Contains("---@return boolean\n---@return integer value\n---@return integer calls\nfunction Host_Sample_Prototype:TryParse(text, calls) end", text);
        Assert.Contains("function Host_Sample_Prototype.Static(v) end", text);
        Assert.Contains("---@enum Host.Sample.Mode\nlocal Host_Sample_Mode = {\n  Idle = 0,\n  Spin = 5,\n", text);
        Assert.Contains("---@class Host.Engine.SceneObject : Host.Engine.EngineObject\n", text);
        Assert.DoesNotContain("Secret", text);
        Assert.DoesNotContain("Invisible", text);
    }
}
