/*
 * Turns a controller's names into array indices once, so that playback can step and test
 * transitions without looking up strings. The constructor indexes the parameters first, then
 * builds each layer; a layer creates its states before linking their transitions, because a
 * transition may lead to a state further down the list. Parameter indices refer to the Parameters
 * array, and a transition's destination to the States of its own layer. Lists are copied into
 * arrays here, so parameters, layers, states or transitions added to the controller later need a
 * new plan.
 */
namespace QuartzHaven.Engine;

/// <summary>
/// A controller resolved for one animator: names turned into indices, clips bound to the animated root.
/// Transitions and conditions that name no state or parameter are reported and left out.
/// </summary>
internal sealed class AnimatorPlan
{
    public AnimatorPlan(AnimatorController controller, AnimationTargets targets, string owner)
    {
        Controller = controller;
        Parameters = controller.Parameters.ToArray();
        // When two parameters share a name, the first keeps it; the later one still has its slot
        // in Parameters, but no name leads to it.
        for (var i = 0; i < Parameters.Length; i++)
            ParameterIndex.TryAdd(Parameters[i].Name, i);
        Layers = new LayerPlan[controller.Layers.Count];
        for (var i = 0; i < Layers.Length; i++)
            Layers[i] = new LayerPlan(controller.Layers[i], this, targets, owner);
    }

    public AnimatorController Controller { get; }

    public AnimatorParameter[] Parameters { get; }

    /// <summary>
    /// Names are matched ordinally, so case matters.
    /// </summary>
    public Dictionary<string, int> ParameterIndex { get; } = new(StringComparer.Ordinal);

    public LayerPlan[] Layers { get; }

    public sealed class LayerPlan
    {
        public LayerPlan(AnimatorLayer layer, AnimatorPlan plan, AnimationTargets targets, string owner)
        {
            Source = layer;
            States = new StatePlan[layer.States.Count];
            for (var i = 0; i < States.Length; i++)
                States[i] = new StatePlan(layer.States[i], layer.Name, plan, targets);
            // A second pass, since Link searches States and needs every entry filled.
            for (var i = 0; i < States.Length; i++)
                States[i].Link(this, plan, owner);
            Entry = layer.EntryState.Length == 0 ? 0 : Find(Animator.StringToHash(layer.EntryState));
            if (Entry < 0)
            {
                Log.Warning($"animator on \"{owner}\": layer \"{layer.Name}\" has no entry state \"{layer.EntryState}\"; it starts in its first state");
                Entry = 0;
            }
        }

        public AnimatorLayer Source { get; }

        public StatePlan[] States { get; }

        /// <summary>
        /// An index into States; it is 0 for a layer without states too, so check that States is
        /// not empty before using it.
        /// </summary>
        public int Entry { get; }

        /// <summary>The state of a name's hash, short or "Layer.State", or -1.</summary>
        public int Find(int hash)
        {
            // The first match wins, so of two states with the same name the later one is not found
            // by it.
            for (var i = 0; i < States.Length; i++)
            {
                if (States[i].ShortHash == hash || States[i].FullHash == hash)
                    return i;
            }
            return -1;
        }
    }

    public sealed class StatePlan
    {
        public StatePlan(AnimatorState state, string layerName, AnimatorPlan plan, AnimationTargets targets)
        {
            Source = state;
            ShortHash = Animator.StringToHash(state.Name);
            FullHash = Animator.StringToHash(layerName + "." + state.Name);
            // An empty or unknown name gives -1, which AnimatorLayerPlayback.SpeedOf treats as a
            // multiplier of 1.
            SpeedParameter = state.SpeedParameter.Length > 0 && plan.ParameterIndex.TryGetValue(state.SpeedParameter, out var p) ? p : -1;
            Binding = state.Clip != null ? targets.Bind(state.Clip) : null;
        }

        public AnimatorState Source { get; }

        public int ShortHash { get; }

        public int FullHash { get; }

        public int SpeedParameter { get; }

        /// <summary>
        /// Replaced by playback when the clip's version moves on; null while there is no clip to
        /// bind.
        /// </summary>
        public ClipBinding? Binding { get; set; }

        public TransitionPlan[] Transitions { get; private set; } = [];

        // A state without a clip still passes time, so that exit times lead out of it.
        public float Length => Source.Clip is { Length: > 0 } clip ? clip.Length : 1;

        public ClipWrapMode Mode => Source.Loop ? ClipWrapMode.Loop : ClipWrapMode.ClampForever;

        /// <summary>
        /// Must run after all states of the layer exist. It keeps the order of the source list,
        /// which decides which transition is taken when several qualify.
        /// </summary>
        public void Link(LayerPlan layer, AnimatorPlan plan, string owner)
        {
            var list = new List<TransitionPlan>();
            foreach (var t in Source.Transitions)
            {
                var destination = layer.Find(Animator.StringToHash(t.Destination));
                if (destination < 0)
                {
                    Log.Warning($"animator on \"{owner}\": state \"{Source.Name}\" has a transition to \"{t.Destination}\", which is no state of its layer");
                    continue;
                }
                // With nothing to wait for, such a transition would be taken in the first step
                // outside a fade.
                if (!t.HasExitTime && t.Conditions.Count == 0)
                {
                    Log.Warning($"animator on \"{owner}\": the transition from \"{Source.Name}\" to \"{t.Destination}\" has neither an exit time nor a condition");
                    continue;
                }
                var conditions = new List<ConditionPlan>();
                var valid = true;
                foreach (var c in t.Conditions)
                {
                    if (!plan.ParameterIndex.TryGetValue(c.Parameter, out var index))
                    {
                        Log.Warning($"animator on \"{owner}\": the transition from \"{Source.Name}\" to \"{t.Destination}\" tests \"{c.Parameter}\", which is no parameter");
                        // One unknown parameter drops the whole transition; leaving out just that
                        // condition would let it be taken too easily.
                        valid = false;
                        break;
                    }
                    // Whether the parameter is a trigger is settled here, so playback knows what
                    // to reset without looking at parameter types.
                    conditions.Add(new ConditionPlan(index, c.Mode, c.Threshold, plan.Parameters[index].Type == AnimatorParameterType.Trigger));
                }
                if (valid)
                    list.Add(new TransitionPlan(t, destination, conditions.ToArray()));
            }
            Transitions = list.ToArray();
        }
    }

    public sealed record TransitionPlan(AnimatorTransition Source, int Destination, ConditionPlan[] Conditions);

    /// <summary>
    /// Parameter is an index into the array of values given to Holds, which must be laid out like
    /// the plan's Parameters.
    /// </summary>
    public readonly record struct ConditionPlan(int Parameter, AnimatorConditionMode Mode, float Threshold, bool IsTrigger)
    {
        public bool Holds(float[] values)
        {
            // All kinds of parameters are stored as floats: switches are on at anything but 0, and
            // Equals and NotEqual compare exactly. An unknown mode never holds.
            var v = values[Parameter];
            return Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > Threshold,
                AnimatorConditionMode.Less => v < Threshold,
                AnimatorConditionMode.Equals => v == Threshold,
                AnimatorConditionMode.NotEqual => v != Threshold,
                _ => false,
            };
        }
    }
}
