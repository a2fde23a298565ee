namespace QuartzHaven.Engine;

/// <summary>
/// The marks of an input field being edited: the selection's highlight and the blinking caret. It sits on
/// an object of its own just before the field's text, with the text's rectangle, so the highlight is drawn
/// under the characters and never stops a click meant for the field.
/// </summary>
internal sealed class InputFieldCaret : Graphic
{
    public InputField? Field { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        RaycastTarget = false;
    }

    protected override void BuildMesh(UiMesh mesh, Rect rect) => Field?.BuildMarks(mesh, rect);
}
