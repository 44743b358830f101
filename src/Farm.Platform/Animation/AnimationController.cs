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
