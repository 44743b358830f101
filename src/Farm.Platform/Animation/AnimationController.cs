namespace Farm.Platform;

/// <summary>
/// The shared description of an animation: its parameters with their defaults and its layers of states.
/// Build it once and give it to many <see cref="Animator"/>s; change it only before the first animator uses it.
/// </summary>
public sealed class AnimationController
{
    private readonly List<(string Name, AnimationParameterType Type, float Default)> _parameters = new();
    private readonly List<AnimationLayer> _layers = new();

    public IReadOnlyList<(string Name, AnimationParameterType Type, float Default)> Parameters => _parameters;

    public IReadOnlyList<AnimationLayer> Layers => _layers;

    internal List<AnimationLayer> LayerList => _layers;

    private Dictionary<string, float[]>? _bounds;

    /// <summary>
    /// Bumped when a state, transition or event is added to any controller: what an animator copied or concluded from
    /// its controller is kept until then, without a look at the controller's own objects each frame.
    /// </summary>
    internal static int Edits;

    internal static void Edited() => Interlocked.Increment(ref Edits);

    /// <summary>
    /// The values the transitions' conditions compare <paramref name="parameter"/> with, ascending (0 for a bool test):
    /// a float that moves without reaching or passing one of them turns no condition. Empty when no condition reads it.
    /// </summary>
    internal float[] BoundsOf(string parameter)
    {
        if (_bounds == null)
        {
            var found = new Dictionary<string, List<float>>();
            foreach (var layer in _layers)
            {
                foreach (var t in layer.TransitionList)
                {
                    foreach (var c in t.ConditionArray)
                    {
                        float at = c.Op is ConditionOp.If or ConditionOp.IfNot ? 0f : c.Threshold;
                        if (!found.TryGetValue(c.Parameter, out var list)) found[c.Parameter] = list = new List<float>();
                        // A comparison with NaN never changes its answer.
                        if (!float.IsNaN(at)) list.Add(at);
                    }
                }
            }

            _bounds = new Dictionary<string, float[]>();
            foreach (var (name, list) in found)
            {
                list.Sort();
                _bounds[name] = list.ToArray();
            }
        }

        return _bounds.TryGetValue(parameter, out var bounds) ? bounds : Array.Empty<float>();
    }

    /// <summary>Declares a parameter; a bool or trigger default is true when not 0.</summary>
    public AnimationController AddParameter(string name, AnimationParameterType type, float defaultValue = 0f)
    {
        _parameters.Add((name, type, defaultValue));
        return this;
    }

    public AnimationLayer AddLayer(string name, BoneMask mask = BoneMask.All)
    {
        var layer = new AnimationLayer(name, mask);
        _layers.Add(layer);
        return layer;
    }
}
