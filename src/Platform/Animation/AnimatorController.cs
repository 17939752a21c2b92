namespace Platform;

/// <summary>
/// The state machine asset an animator runs: one layer of named states, each playing a clip, an
/// entry state, parameters and transitions. Loaded from JSON under "Animations/" (docs/animation.md).
/// </summary>
public sealed class AnimatorController
{
    public string name { get; }
    public string layerName { get; }
    public AnimatorState[] states { get; }
    public int defaultState { get; }
    public AnimatorControllerParameter[] parameters { get; }
    public AnimatorStateTransition[] transitions { get; }
    public string path { get; init; } = "";

    public AnimatorController(string name, string layerName, AnimatorState[] states, int defaultState,
        AnimatorControllerParameter[] parameters, AnimatorStateTransition[] transitions)
    {
        this.name = name;
        this.layerName = layerName;
        this.states = states;
        this.defaultState = defaultState;
        this.parameters = parameters;
        this.transitions = transitions;
    }

    /// <summary>The state whose full path ("Base Layer.Walk") or short name ("Walk") has this hash; -1 if none.</summary>
    public int FindState(int hash)
    {
        for (int i = 0; i < states.Length; i++)
            if (states[i].fullPathHash == hash || states[i].shortNameHash == hash) return i;
        return -1;
    }

    public int FindParameter(int hash)
    {
        for (int i = 0; i < parameters.Length; i++)
            if (parameters[i].nameHash == hash) return i;
        return -1;
    }
}
