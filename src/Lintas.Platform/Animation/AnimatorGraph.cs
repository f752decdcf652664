/*
 * Holds states, parameters and transitions in lists that refer to one another by position, with
 * two dictionaries turning names into those positions. AddParameter keeps the parameter list and
 * its map in step. CopyForInstantiate rebuilds each list in the same order, so indices stored in
 * maps, transitions and defaultState stay valid in the copy.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.Animation;

/// <summary>
/// An animator's configuration: states, parameters (with their current values) and transitions. Kept in
/// one object so a copied animator gets its own tables, with clip delegates that point into the copied
/// hierarchy rebound to the copy.
/// </summary>
internal sealed class AnimatorGraph : ICopyOnInstantiate
{
    /// <summary>
    /// Negative, so it can never equal a position in states.
    /// </summary>
    public const int AnyStateIndex = -1;

    internal sealed class State(string name, AnimationClip clip, float speed)
    {
        public readonly string name = name;
        public readonly AnimationClip clip = clip;
        public float speed = speed;
    }

    internal sealed class Parameter(string name, AnimatorParameterType type)
    {
        public readonly string name = name;
        public readonly AnimatorParameterType type = type;
        public float floatValue;
        public int intValue;
        public bool boolValue; // also a trigger's "set" flag
    }

    internal readonly struct Condition(int parameter, AnimatorConditionMode mode, float threshold)
    {
        public readonly int parameter = parameter;
        public readonly AnimatorConditionMode mode = mode;
        public readonly float threshold = threshold;
    }

    /// <summary>Immutable once added, so copies share them.</summary>
    internal sealed class Transition(int from, int to, Condition[] conditions, float exitTime)
    {
        public readonly int from = from;
        public readonly int to = to;
        public readonly Condition[] conditions = conditions;
        /// <summary>
        /// NaN compares unequal even to itself, so test for it with float.IsNaN, not ==.
        /// </summary>
        public readonly float exitTime = exitTime; // NaN: none
    }

    public readonly List<State> states = new();
    public readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    public readonly List<Parameter> parameters = new();
    public readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    public readonly List<Transition> transitions = new();
    /// <summary>
    /// Stays -1, matching no entry in states, until a default is assigned.
    /// </summary>
    public int defaultState = -1;

    /// <summary>
    /// With two parameters present, the map stores 2 before the add and Count - 1 returns 2 after
    /// it. A repeated name does not throw: the map moves to the new entry, while indices already
    /// held still reach the old one.
    /// </summary>
    public int AddParameter(string name, AnimatorParameterType type)
    {
        parameterIndex[name] = parameters.Count;
        parameters.Add(new Parameter(name, type));
        return parameters.Count - 1;
    }

    public object CopyForInstantiate(Func<object?, object?> remap)
    {
        var copy = new AnimatorGraph { defaultState = defaultState };
        // State has a writable speed, so each copy needs its own instances.
        foreach (var s in states) copy.states.Add(new State(s.name, s.clip.CopyRebound(remap), s.speed));
        foreach (var kv in stateIndex) copy.stateIndex.Add(kv.Key, kv.Value);
        // Current values carry over, including triggers that are still set.
        foreach (var p in parameters)
            copy.parameters.Add(new Parameter(p.name, p.type) { floatValue = p.floatValue, intValue = p.intValue, boolValue = p.boolValue });
        foreach (var kv in parameterIndex) copy.parameterIndex.Add(kv.Key, kv.Value);
        // Copies the references only, so changing a conditions array in place would affect every
        // copy.
        copy.transitions.AddRange(transitions);
        return copy;
    }
}
