/*
 * Reads and writes the controller's parameters by name. Every value is a float in one array, with
 * switches and triggers as 0 or 1, and Index turns a name and requested type into a slot, building
 * the plan first if needed.
 */
namespace QuartzHaven.Engine;

public sealed partial class Animator
{
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    /// <summary>
    /// The cast drops any fraction, so a stored 2.7 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    private void Set(string name, float value, AnimatorParameterType type)
    {
        // On a failed lookup the write is dropped; Get answers 0 instead.
        if (Index(name, type) is var i and >= 0)
            parameters[i] = type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private float Get(string name, AnimatorParameterType type) => Index(name, type) is var i and >= 0 ? parameters[i] : 0;

    private int Index(string name, AnimatorParameterType type)
    {
        // Without a controller there is no plan, and the call fails without a warning.
        if (!EnsurePlan())
            return -1;
        if (!plan!.ParameterIndex.TryGetValue(name, out var i))
        {
            Log.Warning($"animator on \"{Name}\": no parameter named \"{name}\"");
            return -1;
        }
        var actual = plan.Parameters[i].Type;
        // Switches and triggers share their storage, as do whole and fractional numbers.
        var fits = type == actual
            || type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && actual is AnimatorParameterType.Bool or AnimatorParameterType.Trigger
            || type is AnimatorParameterType.Float or AnimatorParameterType.Int && actual is AnimatorParameterType.Float or AnimatorParameterType.Int;
        if (!fits)
        {
            Log.Warning($"animator on \"{Name}\": the parameter \"{name}\" is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }
}
