namespace Farm.Platform;

/// <summary>
/// A state machine over a set of bones. The first layer poses the whole rig; each later layer replaces the
/// bones of its <see cref="Mask"/> with its own state's pose, blended in and out with its transitions.
/// The first state added is the default one.
/// </summary>
public sealed class AnimationLayer
{
    private readonly List<AnimationState> _states = new();
    private readonly List<AnimationTransition> _transitions = new();
    private readonly Dictionary<string, int> _byName = new();
    private int[] _from = Array.Empty<int>();
    private int[] _to = Array.Empty<int>();
    private int[] _conditionStart = Array.Empty<int>();
    private bool _resolved;

    internal AnimationLayer(string name, BoneMask mask)
    {
        Name = name;
        Mask = mask;
    }

    public string Name { get; }

    public BoneMask Mask { get; }

    public IReadOnlyList<AnimationState> States => _states;

    public IReadOnlyList<AnimationTransition> Transitions => _transitions;

    public AnimationState AddState(AnimationState state)
    {
        if (_byName.ContainsKey(state.Name)) throw new ArgumentException($"State '{state.Name}' already exists in layer '{Name}'.");
        _byName[state.Name] = _states.Count;
        _states.Add(state);
        _resolved = false;
        AnimationController.Edited();
        return state;
    }

    public AnimationLayer AddTransition(AnimationTransition transition)
    {
        _transitions.Add(transition);
        _resolved = false;
        AnimationController.Edited();
        return this;
    }

    /// <summary>Index of the named state, or -1.</summary>
    public int IndexOf(string stateName) => _byName.TryGetValue(stateName, out int i) ? i : -1;

    internal int TransitionFrom(int transition) => _from[transition];

    internal int TransitionTo(int transition) => _to[transition];

    internal List<AnimationTransition> TransitionList => _transitions;

    internal List<AnimationState> StateList => _states;

    /// <summary>Where a transition's conditions start when the conditions of all transitions are laid end to end.</summary>
    internal int ConditionStart(int transition) => _conditionStart[transition];

    /// <summary>Conditions of all transitions together.</summary>
    internal int ConditionTotal { get; private set; }

    /// <summary>Turns the state names of the transitions into indices (once, before the first use).</summary>
    internal void Resolve()
    {
        if (_resolved) return;
        _from = new int[_transitions.Count];
        _to = new int[_transitions.Count];
        _conditionStart = new int[_transitions.Count];
        int total = 0;
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            _from[i] = t.From == null ? -1 : Require(t.From);
            _to[i] = Require(t.To);
            _conditionStart[i] = total;
            total += t.ConditionArray.Length;
        }

        ConditionTotal = total;

        _resolved = true;
    }

    private int Require(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new InvalidOperationException($"Transition names unknown state '{name}' in layer '{Name}'.");
        return i;
    }
}
